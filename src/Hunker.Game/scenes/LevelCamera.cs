using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes;

/// <summary>
/// Keeps the main camera behind and above the player's cover point of the live level, over the soldier's
/// right shoulder, looking down the field so that every enemy cover point is in view. It places itself when
/// it is created and again at every <c>OnNextLevel</c>, because each level puts its "Player Cover Pos" where
/// it likes.
/// </summary>
public sealed class LevelCamera : Component
{
    /// <summary>Name of the level root's child the camera is placed from.</summary>
    public const string CoverPointName = "Player Cover Pos";

    /// <summary>Where the camera sits, relative to the cover point: right of, above and behind it.</summary>
    public Vector3 offset = new(1.1f, 2.6f, -3.4f);

    /// <summary>The point looked at, relative to the cover point: down the field, a little left of the soldier.</summary>
    public Vector3 lookAhead = new(-0.4f, -0.6f, 14f);

    /// <summary>How far the look point is drawn towards the field's centre line (x = 0), from 0 (none) to 1 (all the way).</summary>
    public float centreBias = 0.5f;

    /// <summary>Places the camera from the live level's cover point; a level without one leaves it where it is.</summary>
    public void Place()
    {
        var level = LevelsManager.Instance is { IsAlive: true } levels ? levels.currentLevel : null;
        if (level?.FindChild(CoverPointName)?.Transform is not { } cover)
        {
            return;
        }

        var point = cover.Position;
        var position = point + offset;
        var look = point + lookAhead;
        look.X -= point.X * centreBias;
        Transform.Position = position;
        Transform.Rotation = VectorMath.LookRotation(look - position, Vector3.UnitY);
    }

    /// <inheritdoc />
    protected override void Awake() => Place();

    /// <summary>Listens for the next level, after the roster has rebuilt it.</summary>
    protected override void Start() => EventManager.Instance?.OnNextLevel.AddListener(this, Place);
}
