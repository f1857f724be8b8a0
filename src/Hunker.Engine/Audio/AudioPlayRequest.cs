namespace Hunker.Engine.Audio;

/// <summary>One call of <see cref="IAudioDevice.Play"/> as the <see cref="NullAudioDevice"/> recorded it.</summary>
/// <param name="ClipName">Name of the clip asked for.</param>
/// <param name="Volume">Volume asked for, after clamping.</param>
/// <param name="Pitch">Pitch asked for, after clamping.</param>
/// <param name="Loop">Whether the voice loops.</param>
/// <param name="Handle">The handle returned; 0 when the request was refused.</param>
/// <param name="Time">The device's unscaled clock, in seconds of <see cref="IAudioDevice.Update"/>, when it was asked.</param>
/// <param name="Pan">Pan asked for, after clamping: −1 left, 0 centre, +1 right.</param>
public readonly record struct AudioPlayRequest(string ClipName, float Volume, float Pitch, bool Loop, int Handle, double Time, float Pan = 0f);
