namespace Hunker.Engine.Content.Fuzzing;

/// <summary>What a run of <see cref="ContentFuzzer"/> found.</summary>
public sealed class ContentFuzzReport
{
    /// <summary>Cases run.</summary>
    public int Cases { get; set; }

    /// <summary>Cases whose files loaded.</summary>
    public int Loaded { get; set; }

    /// <summary>Cases refused with a content error (a good one or not).</summary>
    public int Refused { get; set; }

    /// <summary>One line for each case that ended in anything but a load or a good content error.</summary>
    public List<string> Failures { get; } = [];
}
