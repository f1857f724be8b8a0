using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;

namespace Hunker.Game.Hud;

/// <summary>
/// The program's offer to replay the last level played, which the end panels' "Watch replay" button asks about
/// and presses: <see cref="IsAvailable"/> says whether there is a recording to watch, <see cref="Watch"/> plays it.
/// Made by the program on an object kept across scenes; without it the button is never shown.
/// </summary>
public sealed class ReplayOffer : Component
{
    /// <summary>The live offer.</summary>
    public static ReplayOffer? Instance;

    /// <summary>True while a recording of the last level can be watched.</summary>
    public Func<bool> IsAvailable = static () => false;

    /// <summary>Plays the recording (the program leaves the game for it and comes back to the menu).</summary>
    public Action Watch = static () => { };

    /// <summary>Makes the offer on <paramref name="runtime"/>.</summary>
    public static ReplayOffer Create(GameRuntime runtime, Func<bool> isAvailable, Action watch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject("Replay Offer");
        runtime.KeepAlive(obj);
        var offer = obj.AddComponent<ReplayOffer>();
        offer.IsAvailable = isAvailable;
        offer.Watch = watch;
        return offer;
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);
}
