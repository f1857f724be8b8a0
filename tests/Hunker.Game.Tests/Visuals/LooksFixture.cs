using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Visuals;

/// <summary>
/// A headless runtime with the shipped content and an empty scene, in which the real skins, enemy and effects
/// are built; helpers pose them and measure where their parts end up.
/// </summary>
internal sealed class LooksFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public LooksFixture()
    {
        GameInstances.ResetAll();
        Runtime = new GameRuntime(new RuntimeOptions { ContentRoot = GameHarness.ShippedContentRoot, ThrowOnErrors = true });
        Runtime.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        Runtime.Scenes.LoadScene(0);
        Runtime.Step(Step);
        Weapons = WeaponCatalog.Load(Runtime.Resources);
        Catalog = CharacterCatalog.Load(Runtime.Resources);
    }

    public GameRuntime Runtime { get; }

    public IReadOnlyList<WeaponData> Weapons { get; }

    public CharacterCatalog Catalog { get; }

    /// <summary>The player object with every skin built under it (all left active).</summary>
    public (SceneObject Player, SceneObject[] Skins) Player()
    {
        var player = Runtime.CreateObject("Player");
        return (player, CharacterTemplates.AddPlayerSkins(Runtime, player, Weapons));
    }

    /// <summary>An enemy copy whose behaviour and agent are off, so it only stands and is posed.</summary>
    public SceneObject Enemy(Vector3 position = default)
    {
        var enemy = Runtime.Spawn(CharacterTemplates.Enemy(Weapons), null, position, Quaternion.Identity);
        enemy.GetComponent<Enemy>()!.Enabled = false;
        enemy.GetComponent<NavAgent>()!.Enabled = false;
        return enemy;
    }

    /// <summary>Sets the four pose bools with only <paramref name="pose"/> true ("Death" fires the trigger instead).</summary>
    public static void Pose(SceneObject character, string pose)
    {
        var anim = character.GetComponent<Animator>()!;
        foreach (var name in new[] { CharacterControllers.Run, CharacterControllers.Idle, CharacterControllers.Shoot, CharacterControllers.Crouch })
        {
            anim.SetBool(name, name == pose);
        }

        if (pose == CharacterControllers.Death)
        {
            anim.SetTrigger(CharacterControllers.Death);
        }
    }

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Step)
        {
            Runtime.Step(Step);
        }
    }

    /// <summary>The highest world-space point of any mesh under the named part (corners of each mesh's box).</summary>
    public static float TopOf(SceneObject character, string part)
    {
        var root = character.Transform.FindDeep(part)!.Owner;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var top = float.NegativeInfinity;
        foreach (var r in renderers)
        {
            var half = r.Mesh == PrimitiveMesh.Capsule ? new Vector3(r.Size.X / 2f, r.Size.Y, r.Size.Z / 2f) : r.Size / 2f;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                top = MathF.Max(top, r.Owner.Transform.TransformPoint(r.Offset + corner).Y);
            }
        }

        return top;
    }

    public void Dispose() => Runtime.Dispose();
}
