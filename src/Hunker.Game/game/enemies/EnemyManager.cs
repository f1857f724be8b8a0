using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;

namespace Hunker.Game.Enemies;

/// <summary>
/// The fight of a level: reads the live level's cover points, spawns one enemy fewer than there are points,
/// keeps the roster of living enemies (each knowing its place in it) and which cover points are taken, and
/// raises <c>OnMissionComplete</c> when the last enemy dies; a kill that leaves one enemy is called out with the
/// "Last Enemy" sound. It starts again on every <c>OnNextLevel</c>.
/// </summary>
public sealed class EnemyManager : Component
{
    /// <summary>Name of the level root's child whose children are the enemies' cover points.</summary>
    public const string CoverPositionsName = "Cover Positions";

    /// <summary>Interface sound of a kill that leaves one enemy.</summary>
    public const string LastEnemySound = "Last Enemy";

    /// <summary>The live roster; claimed at the start of every <see cref="Initialize"/>.</summary>
    public static EnemyManager? Instance;

    /// <summary>The template copied for every enemy; its root carries an <see cref="Enemy"/>.</summary>
    public ObjectTemplate enemyTemplate = null!;

    /// <summary>
    /// One template per kind of enemy, the first being <see cref="enemyTemplate"/>; a level's kinds index it. Empty:
    /// every enemy is made from <see cref="enemyTemplate"/>.
    /// </summary>
    public List<ObjectTemplate> enemyTemplates = [];

    /// <summary>Parent of every spawned enemy.</summary>
    public Transform enemyParent = null!;

    /// <summary>Position and rotation at which every enemy is spawned.</summary>
    public Transform enemySpawnPos = null!;

    /// <summary>Number of enemies of the level: the number of cover points minus 1.</summary>
    public int totalEnemiesToSpawn;

    /// <summary>The roster: the living enemies in spawn order; entry i has <see cref="Enemy.enemyIndex"/> i.</summary>
    public List<Enemy> enemies = [];

    /// <summary>The live level's cover points, in the order of the children of "Cover Positions".</summary>
    public List<CoverPositions> coverPositions = [];

    // Every point of this list before _firstFree is taken (see FirstFreeCover).
    private List<CoverPositions>? _searchedCovers;
    private int _firstFree;

    /// <summary>Shots the roster's enemies have fired since the scene was loaded, every level counted.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>An enemy of the roster fired a shot.</summary>
    public void CountShot() => ShotsFired++;

    /// <summary>
    /// Level start, when the component is created and on every <c>OnNextLevel</c>: claims <see cref="Instance"/>,
    /// rebuilds the cover list from the live level with every point free, and spawns one enemy fewer than
    /// there are points.
    /// </summary>
    public void Initialize()
    {
        Instances.Claim(ref Instance, this);

        var level = LevelsManager.Instance is { IsAlive: true } levels ? levels.currentLevel : null;
        var coverRoot = level?.Transform.Find(CoverPositionsName);
        var count = coverRoot?.ChildCount ?? 0;
        if (coverRoot is null)
        {
            Runtime.Log.Error($"The live level has no \"{CoverPositionsName}\"; no enemies are spawned.");
        }

        var covers = new List<CoverPositions>(count);
        for (var i = 0; i < count; i++)
        {
            covers.Add(new CoverPositions { coverTransform = coverRoot!.GetChild(i), isOccupied = false });
        }

        coverPositions = covers;
        totalEnemiesToSpawn = coverPositions.Count - 1;
        SpawnEnemies();
    }

    /// <summary>
    /// Called by a dying enemy with its <see cref="Enemy.enemyIndex"/>: frees its cover point, removes it from
    /// the roster, raises <c>OnMissionComplete</c> when the roster is now empty, renumbers the rest and shows
    /// the number left on the HUD.
    /// </summary>
    public void RemoveEnemyFromList(int index)
    {
        RemoveCoverOccupationByEnemy(index);
        enemies.RemoveAt(index);
        UpdateEnemyList();
        if (UIManager.Instance is { IsAlive: true } hud)
        {
            hud.UpdateEnemyCountText(enemies.Count.ToString(CultureInfo.InvariantCulture));
        }

        // A kill that leaves one enemy standing is called out.
        if (enemies.Count == 1 && SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(LastEnemySound);
        }
    }

    /// <summary>Frees the cover point held by the enemy at roster position <paramref name="index"/>.</summary>
    public void RemoveCoverOccupationByEnemy(int index) => RemoveCoverOccupationByIndex(enemies[index].coverIndex);

    /// <summary>Frees cover point <paramref name="index"/> directly.</summary>
    public void RemoveCoverOccupationByIndex(int index)
    {
        coverPositions[index].isOccupied = false;
        if (ReferenceEquals(coverPositions, _searchedCovers) && index < _firstFree)
        {
            _firstFree = index;
        }
    }

    /// <summary>
    /// The position in <see cref="coverPositions"/> of the first free point, or -1 when every point is taken.
    /// The points before the last one found are known to be taken until one of them is freed here, so a search
    /// starts there instead of at the head of the list: a field of thousands of points is not walked at every
    /// change of cover.
    /// </summary>
    public int FirstFreeCover()
    {
        var covers = coverPositions;
        if (!ReferenceEquals(covers, _searchedCovers))
        {
            _searchedCovers = covers;
            _firstFree = 0;
        }

        for (var c = _firstFree; c < covers.Count; c++)
        {
            if (!covers[c].isOccupied)
            {
                _firstFree = c;
                return c;
            }
        }

        _firstFree = covers.Count;
        return -1;
    }

    /// <summary>Registers <see cref="Initialize"/> on <c>OnNextLevel</c>, ahead of the scene's first-frame listeners, then runs it.</summary>
    protected override void Awake()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnNextLevel.AddListener(Initialize);
        }

        Initialize();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    private void SpawnEnemies()
    {
        var position = enemySpawnPos.Position;
        var rotation = enemySpawnPos.Rotation;
        var kinds = LevelsManager.Instance is { IsAlive: true } levels && levels.CurrentIndex >= 0 && levels.CurrentIndex < levels.levelsData.Count
            ? levels.levelsData[levels.CurrentIndex].enemyKinds
            : [];
        for (var i = 0; i < totalEnemiesToSpawn; i++)
        {
            // The level's kinds are taken in turn; a kind without a template falls back on the first.
            var template = enemyTemplate;
            if (kinds.Length > 0 && kinds[i % kinds.Length] is var kind && kind > 0 && kind < enemyTemplates.Count)
            {
                template = enemyTemplates[kind];
            }

            // Each copy wakes before the spawn returns; its first frame, next frame, runs in spawn order.
            var copy = Runtime.Spawn(template, enemyParent, position, rotation);

            // The first canvas carries the health bar and the lock-on marker; it is drawn for the main camera.
            var canvas = copy.GetComponentInChildren<Canvas>();
            if (canvas is not null)
            {
                canvas.WorldCamera = Runtime.MainCamera;
            }

            var enemy = copy.GetComponent<Enemy>()!;
            enemy.enemyIndex = i;
            enemies.Add(enemy);
        }
    }

    private void UpdateEnemyList()
    {
        if (enemies.Count == 0 && EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnMissionComplete.Invoke();
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].enemyIndex = i;
        }
    }
}
