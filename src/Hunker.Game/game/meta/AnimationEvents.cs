using Hunker.Engine.Audio;
using Hunker.Engine.Objects;

namespace Hunker.Game.Meta;

/// <summary>
/// Sits on a character's animated model; the character's run animation calls <see cref="PlayStepSound"/> at
/// each footfall (see <see cref="Visuals.Footfalls"/>).
/// </summary>
public sealed class AnimationEvents : Component
{
    /// <summary>The name of the footstep among the character sounds.</summary>
    public const string FootStepSound = "FootStep";

    /// <summary>The character's own source, on which its footsteps play.</summary>
    public AudioSource? audioSource;

    /// <summary>Plays the character sound "FootStep" on <see cref="audioSource"/>. Called at each footfall of the run.</summary>
    public void PlayStepSound()
    {
        if (SoundManager.Instance is { IsAlive: true } sound && audioSource is not null)
        {
            sound.PlayCharacterSound(audioSource, FootStepSound);
        }
    }
}
