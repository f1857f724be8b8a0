namespace Hunker.Engine.Content.Fuzzing;

/// <summary>One damaged copy of a content file: what was done to it, and the bytes.</summary>
/// <param name="Description">What the mutation did and where ("number at 412: \"1e308\"").</param>
/// <param name="Bytes">The mutated file.</param>
public sealed record ContentMutation(string Description, byte[] Bytes);
