namespace Hunker.Game.Services;

/// <summary>The platform the services settings were made for (kept for the record; nothing reads it).</summary>
public enum GamePlatform
{
    /// <summary>Android.</summary>
    Android = 0,

    /// <summary>iOS.</summary>
    iOS = 1,
}
