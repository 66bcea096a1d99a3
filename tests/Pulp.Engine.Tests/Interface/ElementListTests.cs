/*
 * Checks that an element built from a turned object carries the object's world Z angle, for no
 * turn, both directions and a half turn.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

public class ElementListTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(180f)]
    public void AnElementsTurnIsItsTransformsAngle(float degrees)
    {
        var ui = new InterfaceFixture();
        var badge = ui.Centred("Badge", Vector2.Zero, new Vector2(100f, 50f));
        badge.AddComponent<Image>();
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);

        var system = InterfaceSystem.Of(ui.World);
        system.Build();

        var element = Assert.Single(system.Elements);
        // Compared with the angle read back, so the form in which -45 is reported doesn't matter.
        Assert.Equal(badge.Transform.EulerAngles.Z, element.RotationDegrees);
    }
}
