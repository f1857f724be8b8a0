using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Services;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Bot;

/// <summary>
/// Plays the game the way a person does: it only presses widgets (holds and releases the fire control, taps
/// the buttons a person would tap as they appear) and decides from what the screen shows: which enemies stand
/// out of cover in view, which of them glint before a burst or are in the firing pose, which tracers are flying at
/// it, its health, the countdown and the enemies left. It stands to fire while an enemy is exposed and no shot is
/// on its way, and drops back into cover to wait out a reload of the gun in hand or, once hurt (see
/// <see cref="lowHealth"/>), a warning or a burst; behind its pace (see <see cref="paceBudget"/>) it trades shots
/// instead. In cover it takes the gun for its next target's distance. Its reaction times come from a
/// random source seeded with the run's seed, so a run with the same seed plays the same. It lives on an
/// object kept alive across scene loads.
/// </summary>
/// <remarks>
/// Before a level it takes every weapon the choice panel offers and continues. After a win it presses the
/// victory panel's next-level button (after the last level, the campaign-complete panel's menu button). After a
/// defeat it takes the revive when the defeat panel offers it and otherwise goes back to the menu. In the menu it opens the chapter list and the chapter of the furthest level
/// unlocked, and plays that level. Where a panel's
/// button is missing (a scene assembled without it), it does what that button would do.
/// </remarks>
public sealed class AutoplayBot : Component
{
    /// <summary>Name of the bot's object.</summary>
    public const string ObjectName = "Autoplay Bot";

    /// <summary>Name of the widget that moves on to the next level after a win.</summary>
    public const string NextLevelButtonName = "Next Level Button";

    /// <summary>Name of the widget that restarts the level after a defeat.</summary>
    public const string RestartButtonName = "Restart Button";

    /// <summary>Name of the menu's play button, which opens the chapter list.</summary>
    public const string MenuPlayButtonName = "Play Button";

    /// <summary>Name of a full-screen ad's close button, shown once its countdown is over.</summary>
    public const string CloseAdButtonName = "Close Ad Button";

    /// <summary>Name of the defeat panel's revive button.</summary>
    public const string ContinueButtonName = "Continue Button";

    /// <summary>Name of the defeat panel's way back to the menu.</summary>
    public const string DefeatMenuButtonName = "Defeat Menu Button";

    // Widgets are looked for this often (seconds of loop time), not every frame: each look walks the scene.
    private const float WidgetLookInterval = 0.25f;

    // A tracer counts as coming at the player when its line passes this close to his chest, within this range,
    // until it is this far past him: one level with him is still inside his body and hits him as he stands.
    private const float IncomingMiss = 1.5f;
    private const float IncomingRange = 40f;
    private const float IncomingPassed = 1f;
    private const float ChestHeight = 1.2f;

    /// <summary>
    /// Buttons the bot taps, in this order, whenever one of them is shown and can be tapped while a level is in
    /// play or none is open (the first-run privacy panel, accepted as it stands; the weapon choice cards and
    /// their continue button; the message dialog's OK; the campaign-complete panel's way back to the menu). The
    /// controls after a level ends are pressed after <see cref="endPause"/>, as a person who reads the result
    /// first would.
    /// </summary>
    public List<string> pressWhenShown =
    [
        "Privacy Accept Button", "Choice Card 1", "Choice Card 2", "Choice Card 3", "Choice Continue Button", "Message OK Button",
        "Campaign Menu Button",
    ];

    /// <summary>
    /// Health fraction at or below which the bot gets down (and stays down) for a warning or a burst aimed at it;
    /// above it, it keeps trading shots. At the default, 0.9, it fights boldly until the first hit or two and
    /// carefully from then on, as a player does once hurt; at 1 it waits out every burst aimed at it.
    /// </summary>
    public float lowHealth = 0.9f;

    /// <summary>Shortest time in cover before standing again, seconds.</summary>
    public float minCoverTime = 0.25f;

    /// <summary>Longest extra reaction time drawn before each stand or drop, seconds.</summary>
    public float maxReaction = 0.15f;

    /// <summary>How long the bot stays up after the last exposed enemy hides, seconds (targets pop up again).</summary>
    public float exposedGrace = 0.35f;

    /// <summary>
    /// The careful bot keeps to a pace: it plans to use this share of the countdown, an even part of it for each
    /// enemy, so the k-th kill of n is due once k/n of that share has gone. Behind that pace it stops waiting out
    /// warnings and trades shots, while its health is above <see cref="pressHealth"/>.
    /// </summary>
    public float paceBudget = 0.8f;

    /// <summary>Health fraction above which the careful bot, behind its pace, stays up through warnings.</summary>
    public float pressHealth = 0.4f;

    /// <summary>How the bot fights (<see cref="BotStyle"/>); the rest of what it does (menus, panels, guns) is the same.</summary>
    public BotStyle style = BotStyle.Careful;

    /// <summary>A timid bot's time up on each peek, seconds.</summary>
    public float peekUp = 0.6f;

    /// <summary>A timid bot's time down between peeks, seconds.</summary>
    public float peekDown = 1.2f;

    /// <summary>Pause after a level ends before the bot moves on, seconds of loop time.</summary>
    public float endPause = 1.5f;

    // The loadout cards' buttons, first to last.
    private static readonly string[] LoadoutCardNames = ["Loadout Card 1", "Loadout Card 2", "Loadout Card 3", "Loadout Card 4"];

    private RandomSource _random = new(1UL);
    private bool _holding;
    private float _sinceChange;
    private float _reaction;
    private float _sinceExposed = float.PositiveInfinity;
    private float _sinceWidgetLook;
    private float _sinceEnd;
    private EventManager? _hub;
    private LevelsManager? _levels;
    private bool _won;
    private bool _lost;
    private float _fullTime;
    private int _enemiesAtStart;

    /// <summary>Whether the bot is holding the fire control now.</summary>
    public bool IsHolding => _holding;

    /// <summary>Creates the bot on its own object, kept alive across scene loads, with its reactions seeded by <paramref name="seed"/>.</summary>
    public static AutoplayBot Create(GameRuntime runtime, ulong seed) => Create(runtime, seed, BotStyle.Careful);

    /// <summary>Creates the bot as <see cref="Create(GameRuntime, ulong)"/> does, fighting in <paramref name="style"/>.</summary>
    public static AutoplayBot Create(GameRuntime runtime, ulong seed, BotStyle style)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject(ObjectName);
        runtime.KeepAlive(obj);
        var bot = obj.AddComponent<AutoplayBot>();
        bot._random = new RandomSource(seed);
        bot.style = style;
        bot._reaction = bot.NextReaction();
        return bot;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _sinceChange += dt;
        _sinceWidgetLook += dt;
        Listen();

        // A full-screen ad covers the game: hands off, and close it once it offers its close button. Whatever
        // waits (the pause after a level's end) waits from when the ad is gone.
        if (SdkHost.Instance is { IsAlive: true } sdk && sdk.AdScreen?.FullScreenAd is not null)
        {
            SetHolding(false);
            _sinceEnd = 0f;
            if (_sinceWidgetLook >= WidgetLookInterval)
            {
                _sinceWidgetLook = 0f;
                if (Runtime.UI.IsShown(CloseAdButtonName))
                {
                    Runtime.UI.Click(CloseAdButtonName);
                }
            }

            return;
        }

        if (_sinceWidgetLook >= WidgetLookInterval && !_won && !_lost)
        {
            _sinceWidgetLook = 0f;
            PressShownWidgets();
            TakeBestWeapon();
            if (Runtime.Scenes.ActiveSceneName == GameScenes.Menu)
            {
                PickLevelInMenu();
            }
        }

        if (_won || _lost)
        {
            SetHolding(false);
            _sinceEnd += dt;
            if (_sinceEnd >= endPause)
            {
                MoveOn();
            }

            return;
        }

        var shoot = PlayerShoot.Instance;
        var player = Player.Instance;
        var roster = EnemyManager.Instance;
        if (shoot is not { IsAlive: true } || player is not { IsAlive: true } || roster is not { IsAlive: true }
            || !shoot.IsActiveAndEnabled || !shoot.acceptInput)
        {
            // Nothing to fight yet (the run to cover) or any more: hands off the control.
            SetHolding(false);
            return;
        }

        // The gun in hand reloading (its card shows the reload) fires nothing: wait it out in cover.
        var reloading = LoadoutUI.Instance is { IsAlive: true } loadout && loadout.IsReloading(shoot.selectedWeaponBtnIndex);
        switch (style)
        {
            case BotStyle.Reckless:
                // Up from the first moment the control takes a press, and never down again.
                SetHolding(true);
                break;
            case BotStyle.Timid:
                Peek(reloading);
                break;
            default:
                Decide(player, roster.enemies, dt, reloading, Behind(roster.enemies.Count));
                break;
        }
    }

    // Up for peekUp, down for peekDown, over and over, whatever is out there; a reload is waited out in cover.
    private void Peek(bool reloading)
    {
        var want = !reloading && (_holding ? _sinceChange < peekUp : _sinceChange >= peekDown);
        if (want != _holding)
        {
            SetHolding(want);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => SetHolding(false);

    private void Decide(Player player, List<Enemy> enemies, float dt, bool reloading, bool behind)
    {
        var exposed = false;
        var threatened = false;
        var position = player.Transform.Position;
        var health = player.maxHealth > 0f ? player.currentHealth / player.maxHealth : 0f;
        var camera = Runtime.MainCamera;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive || enemy.IsDead || enemy.col is not { Enabled: true })
            {
                continue;
            }

            // A target is an enemy standing where the screen shows him. His warning (the sign's glint over him, or
            // at the edge of the view with its arrow for one out of it) and his firing pose are threats either way,
            // whichever way his body is turned: enemies fire at nobody but the player, and one that has not finished
            // turning from his run still fires at him.
            exposed |= OnScreen(camera, enemy);
            if (enemy.IsWarning || (enemy.anim is { } pose && pose.GetBool(Enemy.ShootParameter)))
            {
                threatened = true;
            }
        }

        _sinceExposed = exposed ? 0f : _sinceExposed + dt;

        var incoming = Incoming(position);

        // Behind the pace with health to spare, the bot trades shots: warnings and bursts no longer send it down.
        var pressing = behind && health > pressHealth;

        // Standing up into bullets already on their way is the costliest mistake: wait until they have passed.
        // Up, at or below lowHealth (at any health by default), get down as soon as someone fires this way.
        var danger = !pressing && (threatened || incoming) && health <= lowHealth;
        var want = !reloading && (_holding
            ? _sinceExposed <= exposedGrace && !danger
            : exposed && !danger && (pressing || !incoming) && _sinceChange >= minCoverTime);

        // A person reacts a moment after seeing; the same moment is drawn again after every change.
        if (want != _holding && _sinceChange >= _reaction)
        {
            SetHolding(want);
        }
    }

    // Behind the pace: more of the countdown has gone than the next kill was due by, each kill due after an even
    // part of paceBudget of the level's time. The countdown and the enemies left are what the top bar shows; the
    // level's full time and its enemies are what it showed as the level began.
    private bool Behind(int enemiesLeft)
    {
        if (UIManager.Instance is not { IsAlive: true } hud)
        {
            return false;
        }

        var left = hud.TimeLeft;
        _fullTime = Math.Max(_fullTime, left);
        _enemiesAtStart = Math.Max(_enemiesAtStart, enemiesLeft);
        if (_fullTime <= 0f || _enemiesAtStart == 0 || enemiesLeft == 0)
        {
            return false;
        }

        var nextKill = _enemiesAtStart - enemiesLeft + 1;
        return 1f - (left / _fullTime) > paceBudget * nextKill / _enemiesAtStart;
    }

    // Whether an enemy's body shows in the view (its chest projects inside the window).
    private bool OnScreen(Engine.Rendering.Camera? camera, Enemy enemy)
    {
        if (camera is null)
        {
            return true;
        }

        var chest = enemy.Transform.Position + new Vector3(0f, ChestHeight, 0f);
        return camera.WorldToScreen(chest, out var screen)
            && screen.X >= 0f && screen.Y >= 0f && screen.X <= Runtime.UI.ScreenWidth && screen.Y <= Runtime.UI.ScreenHeight;
    }

    // True when a tracer in flight is heading at the player (his own shots fly away from him).
    private static bool Incoming(Vector3 position)
    {
        if (Pool.Instance is not { IsAlive: true } pool)
        {
            return false;
        }

        var chest = position + new Vector3(0f, ChestHeight, 0f);
        var items = pool.pooledItems;
        for (var i = 0; i < items.Count; i++)
        {
            var obj = items[i];
            if (!obj.ActiveSelf || !obj.CompareTag(Pool.BulletTag))
            {
                continue;
            }

            var heading = obj.Transform.Forward;
            var to = chest - obj.Transform.Position;
            var along = Vector3.Dot(to, heading);
            if (along > -IncomingPassed && along < IncomingRange && (to - (heading * along)).LengthSquared() < IncomingMiss * IncomingMiss)
            {
                return true;
            }
        }

        return false;
    }

    private void SetHolding(bool hold)
    {
        if (hold == _holding)
        {
            return;
        }

        if (hold)
        {
            if (!Runtime.UI.Hold(GameScenes.FireButtonName))
            {
                return;
            }
        }
        else
        {
            Runtime.UI.Release(GameScenes.FireButtonName);
        }

        _holding = hold;
        _sinceChange = 0f;
        _reaction = NextReaction();
    }

    private float NextReaction() => _random.Range(0f, maxReaction);

    // Follows the live hub: a level begins fresh after a scene load or a next level, ends with a win or a death.
    private void Listen()
    {
        var levels = LevelsManager.Instance;
        if (!ReferenceEquals(levels, _levels))
        {
            // A gameplay scene was loaded (or left): whatever the last one was doing is over.
            _levels = levels;
            OnLevelStart();
        }

        var hub = EventManager.Instance;
        if (ReferenceEquals(hub, _hub) || hub is not { IsAlive: true })
        {
            return;
        }

        _hub = hub;
        hub.OnMissionComplete.AddListener(this, OnWon);
        hub.OnPlayerDied.AddListener(this, OnLost);
        hub.OnNextLevel.AddListener(this, OnLevelStart);
        hub.OnContinueGameAfterAd.AddListener(this, OnLevelStart);
    }

    private void OnWon()
    {
        _won = true;
        _sinceEnd = 0f;
    }

    private void OnLost()
    {
        _lost = true;
        _sinceEnd = 0f;
    }

    private void OnLevelStart()
    {
        _won = false;
        _lost = false;
        _fullTime = 0f;
        _enemiesAtStart = 0;
    }

    private void PressShownWidgets()
    {
        var ui = Runtime.UI;
        for (var i = 0; i < pressWhenShown.Count; i++)
        {
            var name = pressWhenShown[i];
            if (ui.IsShown(name) && ui.Click(name))
            {
                return;
            }
        }
    }

    // In the menu a person opens the chapter list, then the chapter holding the furthest level unlocked, then
    // taps that level: one tap a look, each on what the last one showed.
    private void PickLevelInMenu()
    {
        var ui = Runtime.UI;
        var level = Math.Max(Runtime.Prefs.GetInt(Core.PrefKeys.Level, 0) + 1, 1);
        while (level > 1 && ui.Find(MenuLevelButton(level)) is null)
        {
            level--;
        }

        var button = MenuLevelButton(level);
        var chapter = ChapterButtonOf(ui.Find(button));
        if (ui.IsShown(button) && ui.Click(button))
        {
            return;
        }

        if (chapter is not null && ui.IsShown(chapter) && ui.Click(chapter))
        {
            return;
        }

        if (ui.IsShown(MenuPlayButtonName))
        {
            ui.Click(MenuPlayButtonName);
        }
    }

    // The chapter card to press for a level: the one whose level panel lists its tile, as the list shows it, so
    // chapters of any length are found.
    private static string? ChapterButtonOf(SceneObject? levelButton)
    {
        const string Panel = MenuBuilder.LevelPanelPrefix;
        for (var t = levelButton?.Transform.Parent; t is not null; t = t.Parent)
        {
            var name = t.Owner.Name;
            if (name.StartsWith(Panel, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(Panel.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                return MenuBuilder.ChapterButtonName(number - 1);
            }
        }

        return null;
    }

    private static string MenuLevelButton(int number) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level Button {number}");

    // In cover with the starting gun in hand (a level's start, or a magazine just run dry), a person taps the
    // best loaded gun on the loadout bar: the last card filled whose button takes a tap (not reloading). A
    // reckless player never gets down, so he taps it with his other hand while firing. A careful one, in cover,
    // picks the gun for the enemy he will fire at next (see PickGunForTarget).
    private void TakeBestWeapon()
    {
        if (style == BotStyle.Careful)
        {
            PickGunForTarget();
            return;
        }

        if ((_holding && style != BotStyle.Reckless) || PlayerShoot.Instance is not { IsAlive: true } shoot || shoot.selectedWeaponBtnIndex != 0)
        {
            return;
        }

        var ui = Runtime.UI;
        for (var i = LoadoutCardNames.Length - 1; i >= 1; i--)
        {
            if (ui.IsShown(LoadoutCardNames[i]) && ui.Click(LoadoutCardNames[i]))
            {
                return;
            }
        }
    }

    // In cover, the careful bot takes the loaded gun that does the most damage a second at the distance of the
    // enemy it will lock on to next (the one the lock-on ring goes to: the last standing in the roster, or the
    // nearest when none stands), as a player who knows his guns' cards and ranges would: the gun's damage there
    // (its falloff), the share of shots its spread lands on a body at that distance, over its time between shots.
    private void PickGunForTarget()
    {
        if (_holding || PlayerShoot.Instance is not { IsAlive: true } shoot || Player.Instance is not { IsAlive: true } player
            || LoadoutUI.Instance is not { IsAlive: true } loadout || EnemyManager.Instance is not { IsAlive: true } roster)
        {
            return;
        }

        var enemies = roster.enemies;
        Enemy? next = null;
        var nearest = float.PositiveInfinity;
        var position = player.Transform.Position;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive || enemy.IsDead)
            {
                continue;
            }

            if (enemy.col is { Enabled: true })
            {
                next = enemy;
                nearest = 0f;
            }
            else if (nearest > 0f && Vector3.Distance(enemy.Transform.Position, position) is var d && d < nearest)
            {
                next = enemy;
                nearest = d;
            }
        }

        if (next is null)
        {
            return;
        }

        var distance = Vector3.Distance(next.Transform.Position, position);
        var best = -1;
        var bestScore = 0f;
        var cards = loadout.selectedWeapons;
        for (var card = 0; card < cards.Count && card < LoadoutCardNames.Length; card++)
        {
            var index = cards[card];
            if (loadout.IsReloading(card) || index < 0 || index >= shoot.weapons.Length || shoot.weapons[index]?.weaponData is not { } gun)
            {
                continue;
            }

            var score = DamagePerSecond(gun, distance);
            if (score > bestScore * 1.05f)
            {
                best = card;
                bestScore = score;
            }
        }

        if (best >= 0 && best != shoot.selectedWeaponBtnIndex && Runtime.UI.IsShown(LoadoutCardNames[best]))
        {
            Runtime.UI.Click(LoadoutCardNames[best]);
        }
    }

    // A body is about this wide either side of the line of aim.
    private const float BodyHalfWidth = 0.35f;

    /// <summary>
    /// What a gun does a second to one enemy <paramref name="distance"/> away: the damage each bullet keeps there,
    /// times the share of bullets its spread puts on a body (a pump action's side pellets, 5 degrees out, only
    /// close up), over its time between shots.
    /// </summary>
    public static float DamagePerSecond(WeaponData gun, float distance)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var hits = 1f;
        if (string.Equals(gun.weaponName, WeaponData.PumpActionName, StringComparison.Ordinal))
        {
            var off = distance * MathF.Tan(Weapon.PelletYawStep * MathF.PI / 180f);
            hits = off <= BodyHalfWidth ? Weapon.PelletCount : 1f;
        }
        else if (gun.bulletSpread > 0f && distance > 0f)
        {
            // The spread turns the aim by up to about twice its size in radians, either way.
            hits = Math.Min(1f, BodyHalfWidth / (2f * gun.bulletSpread * distance));
        }

        return gun.damage * gun.DamageShareAt(distance) * hits / Math.Max(gun.fireRate, 0.02f);
    }

    // After a level has ended and the pause is over: the widget a person would press, or what it would do.
    private void MoveOn()
    {
        var ui = Runtime.UI;
        if (_won)
        {
            _won = false;
            if (!(ui.IsShown(NextLevelButtonName) && ui.Click(NextLevelButtonName)) && LevelsManager.Instance is { IsAlive: true } levels)
            {
                levels.PlayNextLevel();
            }

            return;
        }

        _lost = false;
        if (!(ui.IsShown(ContinueButtonName) && ui.Click(ContinueButtonName))
            && !(ui.IsShown(DefeatMenuButtonName) && ui.Click(DefeatMenuButtonName))
            && !(ui.IsShown(RestartButtonName) && ui.Click(RestartButtonName)))
        {
            Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
        }
    }
}
