/*
 * Sets up three menu fruits in a world, each with a scene number of its own, cuts the middle one
 * and checks all three afterwards. A component in the same world takes the fader's place and only
 * records what it is asked for, so the test can read the request back from its list.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

public sealed class MenuFruitTests
{
    private sealed class RecordingFader : Behaviour, ILevelFader
    {
        public List<int> Requests { get; } = [];

        public void FadeAndLoadSpecificLevel(int levelIndex) => Requests.Add(levelIndex);
    }

    [Fact]
    public void ACutMenuFruitAsksTheFaderForItsSceneAndNoMenuFruitCanBeCutAgain()
    {
        var host = GameHost.Create();
        var world = host.World;
        var fader = world.CreateObject("Fader").AddComponent<RecordingFader>();
        var buttons = new DestroyFruit[3];
        world.Build(w =>
        {
            for (var i = 0; i < 3; i++)
            {
                var fruit = w.CreateObject($"MenuFruit{i}");
                fruit.Tag = Tags.fruitTag;
                fruit.Transform.Position = new Vector3(-30f + (30f * i), 0f, 0f);
                fruit.AddComponent<CapsuleCollider>().Radius = 5f;
                var body = fruit.AddComponent<Rigidbody>();
                body.UseGravity = false;
                fruit.CreateChild("Skin").AddComponent<MeshRenderer>();
                // The fruit at index i gets scene 2 + i, so the middle one must ask for 3, which
                // is neither its index nor a neighbour's scene.
                buttons[i] = CuttingParts.AttachToFruit(fruit, FruitKind.Orange, inGameScene: false, sceneToLoadIfNot: 2 + i);
            }
        });
        host.Step();

        buttons[1].CutFruit(new Cut(Vector3.Zero, Vector3.UnitX, SwipeDebris.Horizontal, Mode: null));

        Assert.Equal([3], fader.Requests);
        // The cut fruit is checked along with the two untouched ones: with every collider off, a
        // second swipe cannot ask for another scene.
        foreach (var b in buttons)
        {
            Assert.False(b.GetComponent<CapsuleCollider>()!.Enabled);
        }

        // The cut button stays where it is, hidden; the others still show.
        Assert.True(buttons[1].SceneObject.ActiveSelf);
        Assert.All(buttons[1].SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.All(buttons[0].SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.Equal(0, host.Variables().ClassicModeScore);
    }
}
