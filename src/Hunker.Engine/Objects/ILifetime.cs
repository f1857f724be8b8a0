namespace Hunker.Engine.Objects;

/// <summary>Something that can be destroyed; listeners tied to it are skipped once it is gone.</summary>
public interface ILifetime
{
    /// <summary>False once the object has been destroyed.</summary>
    bool IsAlive { get; }
}
