namespace Hunker.Engine.Audio.Synthesis;

/// <summary>How an envelope's decay and release fall.</summary>
public enum EnvelopeCurve
{
    /// <summary>Fast at first, then a long soft tail, as a struck or fired sound dies away.</summary>
    Exponential,

    /// <summary>In a straight line.</summary>
    Linear,
}
