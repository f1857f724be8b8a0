using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Game.Meta;

namespace Hunker.Game.Visuals;

/// <summary>
/// The footstep events of a character's run: while its animator plays the state with the run pose, every
/// time the cycle's normalised time passes one of <see cref="phases"/> it calls
/// <see cref="AnimationEvents.PlayStepSound"/>. The default phases are the two footfalls of the rig's run
/// cycle: the right foot comes down at 0 and the left at 0.5.
/// </summary>
/// <remarks>
/// It reads the animator after the frame's advance, so steps follow scaled game time: a paused game or a
/// stopped time scale makes no steps. A jump of the cycle (the state restarted, a hitch of half a cycle or
/// more) plays no step, so no burst of footsteps follows a level start. Nothing is allocated per frame.
/// </remarks>
public sealed class Footfalls : Component
{
    /// <summary>The pose key of the run state (see <see cref="CharacterRig"/>).</summary>
    public const string RunPose = "run";

    /// <summary>The animator whose run is followed; found on the same object when not set.</summary>
    public Animator? animator;

    /// <summary>The footstep target; found on the same object when not set.</summary>
    public AnimationEvents? events;

    /// <summary>The points of the run cycle (normalised time, 0 to 1) at which a foot comes down.</summary>
    public float[] phases = [0f, 0.5f];

    private AnimatorController? _controller;
    private int _runState = -1;
    private bool _wasRunning;
    private float _lastTime;

    /// <inheritdoc />
    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        events ??= GetComponent<AnimationEvents>();
    }

    /// <summary>Called by the engine every frame after the animators have advanced.</summary>
    protected override void LateUpdate()
    {
        var playback = animator?.Playback;
        if (playback is null)
        {
            _wasRunning = false;
            return;
        }

        if (!ReferenceEquals(playback.Controller, _controller))
        {
            _controller = playback.Controller;
            _runState = _controller.GetStateIndexByPose(RunPose);
            _wasRunning = false;
        }

        if (_runState < 0 || playback.CurrentStateIndex != _runState)
        {
            _wasRunning = false;
            return;
        }

        var time = playback.CurrentNormalizedTime;
        if (_wasRunning && time != _lastTime)
        {
            var advance = time - _lastTime;
            if (advance < 0f)
            {
                advance += 1f;
            }

            if (advance < 0.5f)
            {
                for (var i = 0; i < phases.Length; i++)
                {
                    if (Passed(_lastTime, time, phases[i]))
                    {
                        events?.PlayStepSound();
                    }
                }
            }
        }

        _wasRunning = true;
        _lastTime = time;
    }

    // True when moving forward from `from` to `to` (wrapping at 1) passes `phase`, the end included.
    private static bool Passed(float from, float to, float phase)
    {
        phase -= MathF.Floor(phase);
        return from < to ? phase > from && phase <= to : phase > from || phase <= to;
    }
}
