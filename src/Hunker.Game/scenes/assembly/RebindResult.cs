namespace Hunker.Game.Scenes.Assembly;

/// <summary>What became of a request to give an action a new key.</summary>
public enum RebindResult
{
    /// <summary>The action has the key now.</summary>
    Bound,

    /// <summary>The action has the key now, and the action that had it took the one this action gave up.</summary>
    Swapped,

    /// <summary>The key belongs to an action that keeps its keys; nothing changed.</summary>
    Refused,

    /// <summary>The action had the key already.</summary>
    Unchanged,
}
