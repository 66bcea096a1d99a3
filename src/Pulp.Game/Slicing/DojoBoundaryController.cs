using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The trigger below the play area: fruit that fall into it are missed, bombs and bananas just leave.</summary>
public sealed class DojoBoundaryController : Behaviour
{
    public SceneObject[] fruitMissedX = [];
    public float redXHeight;
    public int usedRedXs;

    private Vector3 resetPosition = Vector3.Zero;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var f = other.SceneObject;
        if (f.CompareTag(Tags.fruitTag))
        {
            var controller = GameController.Of(World);
            if (controller is { gameModes: GameModes.Classic, gameIsRunning: true } && GameVariables.FruitMissed <= 2
                && usedRedXs < fruitMissedX.Length)
            {
                // The count may be reset while a scene fades out; past the last marker none is shown.
                var x = fruitMissedX[usedRedXs];
                var p = f.Transform.Position;
                x.Transform.Position = new Vector3(p.X, redXHeight, p.Z);
                x.SetActive(true);
                usedRedXs++;
            }

            f.SetActive(false);
            f.Transform.Position = resetPosition;
            f.Transform.EulerAngles = Vector3.Zero;
            var body = f.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.Position = resetPosition;
                body.Rotation = Quaternion.Identity;
            }

            GameVariables.FruitMissed++;

            SlicingStats.Of(World)?.FruitMissed();
        }

        if (f.CompareTag(Tags.BombOrPowerUp))
        {
            f.SetActive(false);
        }
    }
}
