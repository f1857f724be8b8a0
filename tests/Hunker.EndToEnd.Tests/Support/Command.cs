namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// A program to run: its file, its arguments (passed as they are, no shell), the changes to the inherited
/// environment (a null value removes the variable) and the folder it runs in (null: the tests' own).
/// </summary>
public sealed record Command(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>Variables set (or, with a null value, removed) in the child's environment.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    /// <summary>The folder the child runs in; null for the current folder.</summary>
    public string? WorkingDirectory { get; init; }

    /// <summary>The same command with <paramref name="name"/> set to <paramref name="value"/> (null: removed).</summary>
    public Command WithVariable(string name, string? value) =>
        this with { Environment = new Dictionary<string, string?>(Environment) { [name] = value } };

    /// <summary>This command run by <paramref name="wrapper"/>, which takes the command line after its own arguments.</summary>
    public Command WrappedIn(string wrapper, params string[] wrapperArguments) =>
        this with { FileName = wrapper, Arguments = [.. wrapperArguments, FileName, .. Arguments] };

    /// <inheritdoc/>
    public override string ToString() => string.Join(' ', [FileName, .. Arguments]);
}
