using Hunker.Engine.Audio;

namespace Hunker.Game.Meta;

/// <summary>One entry of a sound list: a name, as callers spell it, and the clip played for it.</summary>
public sealed class SoundProperties
{
    /// <summary>The sound's name; unique within its list, matched exactly.</summary>
    public string name = string.Empty;

    /// <summary>The clip played for <see cref="name"/>.</summary>
    public AudioClip? sound;
}
