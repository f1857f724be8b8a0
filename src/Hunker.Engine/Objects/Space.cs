namespace Hunker.Engine.Objects;

/// <summary>The frame in which a translation or rotation is applied.</summary>
public enum Space
{
    /// <summary>Along the object's own axes.</summary>
    Self,

    /// <summary>Along the world axes.</summary>
    World,
}
