using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

/// <summary>
/// A gameplay scene cut down to the loadout: the hub, stand-ins for the levels manager and the roster (on an
/// inactive object, so they hold data and run nothing), the real player with his fire control and one skin
/// carrying five weapons, and the loadout bar with the choice panel built by <see cref="LoadoutBuilder"/> after
/// him, as the shipped scene does. The weapon definitions and the shop's gun entries belong to the fixture and
/// outlive a scene, as the catalogs do in a run; <see cref="Reload"/> builds the scene afresh.
/// </summary>
internal sealed class LoadoutFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public LoadoutFixture(int unlocked = 5, ulong seed = 7, bool pictures = true)
    {
        GameInstances.ResetAll();
        Runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, Seed = seed });
        int[] ammo = [12, 30, 25, 8, 5];
        float[] reload = [1.5f, 2f, 2f, 3f, 4f];
        float[] damage = [25f, 9f, 16f, 40f, 100f];
        float[] fireRate = [0.4f, 0.1f, 0.15f, 0.9f, 1.25f];
        Definitions = new WeaponData[ammo.Length];
        Guns = new ShopItemData[ammo.Length];
        for (var i = 0; i < ammo.Length; i++)
        {
            var name = $"Gun {i}";
            Definitions[i] = new WeaponData
            {
                name = name,
                weaponName = name,
                index = i,
                maxAmmo = ammo[i],
                reloadTime = reload[i],
                damage = damage[i],
                fireRate = fireRate[i],
                timeToAim = 0.3f,
                weaponImage = pictures ? Sprite.FromPixels(name + " Picture", 2, 1, new byte[8]) : null,

                // Left over from an earlier scene of the run: the bar sets both afresh.
                spawnedAlready = true,
                isUnlocked = true,
            };
            Guns[i] = new ShopItemData { itemType = ItemType.Gun, itemName = name, index = i, isUnlocked = i < unlocked };
        }

        Runtime.Scenes.SetBuildList([new SceneDefinition("Gameplay", _ => BuildScene())]);
        Reload();
    }

    public GameRuntime Runtime { get; }

    public WeaponData[] Definitions { get; }

    public ShopItemData[] Guns { get; }

    public LoadoutUI Loadout => LoadoutUI.Instance!;

    public PlayerShoot Shoot => PlayerShoot.Instance!;

    public EventManager Hub => EventManager.Instance!;

    public float TimeScale => Runtime.Time.TimeScale;

    public bool PanelOpen => Loadout.chooseWeaponPanel!.ActiveSelf;

    /// <summary>Loads the scene afresh and steps its first frames.</summary>
    public void Reload()
    {
        Runtime.Scenes.LoadScene(0);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    public bool Click(string name) => Runtime.UI.Click(name);

    /// <summary>Starts the next level in place, as the levels manager does.</summary>
    public void NextLevel()
    {
        Hub.OnNextLevel.Invoke();
        Frames(1);
    }

    public SceneObject Card(int index) => Loadout.ButtonsParent[index];

    public Label AmmoLabel(int card) => Card(card).FindChild(LoadoutUI.AmmoCountName)!.GetComponent<Label>()!;

    public bool IconShown(int card) => Card(card).FindChild(LoadoutUI.AmmoIconName)!.ActiveSelf;

    public Image Picture(int card) => Loadout.GetButton(card)!.GetComponent<Image>()!;

    public WeaponCard Choice(int index) => Loadout.ChooseWeaponCards[index].GetComponent<WeaponCard>()!;

    /// <summary>The weapon index each choice card offers now, or -1 for a card with no offer.</summary>
    public int[] Offers()
    {
        var offers = new int[Loadout.ChooseWeaponCards.Length];
        for (var i = 0; i < offers.Length; i++)
        {
            var card = Choice(i);
            offers[i] = card.isEmpty ? -1 : Array.FindIndex(Definitions, d => d.weaponName == card.weaponNameText!.Text);
        }

        return offers;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameInstances.ResetAll();
    }

    private void BuildScene()
    {
        Runtime.CreateObject("Hub").AddComponent<EventManager>();

        var level = Runtime.CreateObject("Level 1");
        Runtime.CreateObject(Player.CoverPointName, level.Transform).Transform.Position = new System.Numerics.Vector3(0f, 0f, 3f);
        var holder = Runtime.CreateObject("Stand-ins");
        holder.SetActive(false);
        var levels = holder.AddComponent<LevelsManager>();
        levels.currentLevel = level;
        LevelsManager.Instance = levels;
        EnemyManager.Instance = holder.AddComponent<EnemyManager>();

        var start = Runtime.CreateObject("Start");
        Runtime.Build("Player", null, obj =>
        {
            obj.AddComponent<PlayerShoot>();
            obj.AddComponent<AudioSource>();
            var skin = Runtime.CreateObject("Skin", obj.Transform);
            skin.Tag = "Player";
            skin.AddComponent<CapsuleCollider>();
            skin.AddComponent<Animator>().Controller = Tests.Combat.PlayerFixture.SoldierController;
            var weaponsParent = Runtime.CreateObject("Weapons", skin.Transform);
            skin.AddComponent<PlayerMesh>().weaponsParent = weaponsParent;
            foreach (var data in Definitions)
            {
                var model = Runtime.CreateObject(data.weaponName, weaponsParent.Transform);
                model.AddComponent<Weapon>().weaponData = data;
            }

            var health = Runtime.CreateObject("Health Bar", obj.Transform);
            var healthUI = health.AddComponent<HealthUI>();
            healthUI.healthBar = health.AddComponent<Image>();
            var hurt = Runtime.CreateObject("Hurt Overlay");
            var overlay = hurt.AddComponent<Image>();
            hurt.AddComponent<Animator>().Controller = AnimatorController.Create("Hurt")
                .AddState("Clear", 1f, loop: true).AddState(Player.HurtStateName, 0.5f).Build();

            var player = obj.AddComponent<Player>();
            player.skins = [skin];
            player.startPos = start.Transform;
            player.maxHealth = 100f;
            player.moveSpeed = 5f;
            player.healthUI = healthUI;
            player.hurtUI = overlay;
        });

        var canvas = UiKit.Canvas(Runtime, "HUD Canvas");
        LoadoutBuilder.AddLoadoutBar(Runtime, canvas, Guns);
    }
}
