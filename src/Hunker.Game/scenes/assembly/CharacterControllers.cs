using Hunker.Engine.Animation;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The animation controllers of the fight: the soldiers' (player skins and enemies), the lock-on marker over
/// an enemy and the hurt overlay on the screen. Each call builds a fresh definition; a definition is shared,
/// read-only data, so one instance serves every character that plays it.
/// </summary>
public static class CharacterControllers
{
    /// <summary>The soldier's bool parameter for running.</summary>
    public const string Run = "Run";

    /// <summary>The soldier's bool parameter for standing.</summary>
    public const string Idle = "Idle";

    /// <summary>The soldier's bool parameter for firing.</summary>
    public const string Shoot = "Shoot";

    /// <summary>The soldier's bool parameter for crouching behind cover.</summary>
    public const string Crouch = "Crouch";

    /// <summary>The soldier's trigger (and state) of dying.</summary>
    public const string Death = "Death";

    /// <summary>The marker's state that plays the lock-on.</summary>
    public const string LockTarget = "Lock Target";

    /// <summary>The marker's (and the overlay's) resting, invisible state.</summary>
    public const string Empty = "Empty";

    /// <summary>The marker's float parameter that scales the pace of the lock-on.</summary>
    public const string Speed = "Speed";

    /// <summary>The overlay's state that flashes and fades.</summary>
    public const string FadeOut = "Fade Out";

    /// <summary>Length in seconds of the marker's lock-on at a "Speed" of 1.</summary>
    public const float LockTargetLength = 1f;

    /// <summary>Length in seconds of the hurt flash.</summary>
    public const float FadeOutLength = 0.6f;

    /// <summary>Length in seconds of the fall at death.</summary>
    public const float DeathLength = 1.1f;

    // The four live poses, each with its bool and how long the crossfade into it takes: quick into the firing
    // pose, so holding fire answers at once, slower into cover and into the run.
    private static readonly (string State, float FadeIn)[] LivePoses =
    [
        (Run, 0.15f),
        (Idle, 0.2f),
        (Crouch, 0.16f),
        (Shoot, 0.1f),
    ];

    /// <summary>
    /// The soldier's controller. Bools "Run", "Idle", "Shoot", "Crouch" and the trigger "Death"; states "Run"
    /// (the initial state: the run to cover and the enemies' start need no parameter), "Idle", "Crouch", "Shoot"
    /// and "Death", each with the pose of the same name in lower case. A live state moves to the state whose bool
    /// is true; the game always sets the four bools together with exactly one true, and with all four false the
    /// pose stays as it is. "Death" is reached from any state by the trigger and is never left; it holds its last
    /// frame (the body lying on the ground).
    /// </summary>
    public static AnimatorController Soldier()
    {
        var builder = AnimatorController.Create("Soldier")
            .AddBool(Run)
            .AddBool(Idle)
            .AddBool(Shoot)
            .AddBool(Crouch)
            .AddTrigger(Death)
            .AddState(Run, 0.66f, loop: true, pose: "run")
            .AddState(Idle, 2.4f, loop: true, pose: "idle")
            .AddState(Crouch, 2.8f, loop: true, pose: "crouch")
            .AddState(Shoot, 0.3f, loop: true, pose: "shoot")
            .AddState(Death, DeathLength, pose: "death")
            .SetDefaultState(Run)
            .AddAnyStateTransition(Death, 0.08f, AnimatorCondition.If(Death));

        foreach (var (from, _) in LivePoses)
        {
            foreach (var (to, fadeIn) in LivePoses)
            {
                if (from != to)
                {
                    builder.AddTransition(from, to, fadeIn, AnimatorCondition.If(to));
                }
            }
        }

        return builder.Build();
    }

    /// <summary>
    /// The lock-on marker over an enemy: a float "Speed" (default 1) and the states "Empty" (initial; the marker is
    /// hidden) and "Lock Target" (pose "lock": the marker closes in on the enemy over one second times 1 / "Speed",
    /// then holds). The fire control plays the states by name; there are no transitions.
    /// </summary>
    public static AnimatorController LockOnMarker() =>
        AnimatorController.Create("Lock On Marker")
            .AddFloat(Speed, 1f)
            .AddState(Empty, 1f, loop: true, pose: "hidden")
            .AddState(LockTarget, LockTargetLength, speedParameter: Speed, pose: "lock")
            .SetDefaultState(Empty)
            .Build();

    /// <summary>
    /// The hurt overlay: "Empty" (initial; invisible) and "Fade Out" (pose "flash": a red flash that fades over
    /// <see cref="FadeOutLength"/> seconds and then holds invisible). Playing "Fade Out" again restarts the flash.
    /// </summary>
    public static AnimatorController HurtOverlay() =>
        AnimatorController.Create("Hurt Overlay")
            .AddState(Empty, 1f, loop: true, pose: "hidden")
            .AddState(FadeOut, FadeOutLength, pose: "flash")
            .SetDefaultState(Empty)
            .Build();
}
