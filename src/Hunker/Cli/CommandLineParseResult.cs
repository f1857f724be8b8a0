using System.Diagnostics.CodeAnalysis;

namespace Hunker.Cli;

/// <summary>The outcome of <see cref="CommandLineParser.Parse"/>: the options, or one line saying what is wrong.</summary>
public sealed class CommandLineParseResult
{
    private CommandLineParseResult(CommandLineOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    /// <summary>The parsed options; set exactly when <see cref="Succeeded"/> is true.</summary>
    public CommandLineOptions? Options { get; }

    /// <summary>One line for standard error naming the bad argument; set exactly when <see cref="Succeeded"/> is false.</summary>
    public string? Error { get; }

    /// <summary>True when every argument was understood.</summary>
    [MemberNotNullWhen(true, nameof(Options))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Options is not null;

    /// <summary>A successful result carrying <paramref name="options"/>.</summary>
    public static CommandLineParseResult Success(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new CommandLineParseResult(options, null);
    }

    /// <summary>A failed result carrying the one-line <paramref name="error"/>.</summary>
    public static CommandLineParseResult Failure(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        return new CommandLineParseResult(null, error);
    }
}
