using System.Collections;
using System.Numerics;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Samples;

/// <summary>The arena's camera: from where it is put, it glides to the centre while it zooms to its size.</summary>
public sealed class GameCamera : Behaviour
{
    public const float TargetSize = 7.6f;
    private const float WaitSeconds = 0.5f, MoveSeconds = 2.5f;

    public MainCamera Camera = null!;

    public void SetStartingPosition(Vector2 position)
    {
        Camera.Position = new Vector3(position.X, position.Y, Camera.Position.Z);
        StartRoutine(nameof(SetStartingPosition), MoveToCentre());
    }

    private IEnumerator MoveToCentre()
    {
        yield return new WaitForSeconds(WaitSeconds);
        var (size, start) = (Camera.OrthographicSize, Camera.Position);
        var target = new Vector3(0, 0, start.Z);
        for (float elapsed = 0; elapsed < MoveSeconds; elapsed += TransformExtensions.DeltaTime)
        {
            var t = Math.Clamp(elapsed / MoveSeconds, 0, 1);
            Camera.Position = start + (target - start) * t;
            Camera.OrthographicSize = size + (TargetSize - size) * t;
            yield return null;
        }
        Camera.Position = target;
        Camera.OrthographicSize = TargetSize;
    }
}

/// <summary>The arena's trophies label: the own metadata's "LuC", or "0".</summary>
public sealed class TrophiesUI : Behaviour
{
    private const string TrophiesKey = "LuC";

    public Tasino.App.Backend.NakamaCollectionObject? StorageObject;
    public GameStorage? Storage;
    public Label Text = null!;

    public TrophiesData? Data { get; private set; }

    protected override void Awake()
    {
        Data = Tasino.App.Backend.JSONExtensions.TryDeserialize<TrophiesData>(StorageObject?.GetValue(), out var data) ? data : null;
        var metadata = JsonRead.ParseObject(Storage?.myPlayerInfo?.M);
        Text.Text = metadata?[TrophiesKey] switch
        {
            null => "0",
            var value when JsonRead.TryString(value, out var text) => text,
            var value => value.ToJsonString(),
        };
    }
}

/// <summary>A revolver prop that spins and steps its cylinder a sixth of a turn at a time.</summary>
public sealed class RevolverController : Behaviour
{
    private const float CylinderDegreesPerSecond = 100, Sixth = 60;
    // an angle read back from a rotation lies a float's width from the one it was set to
    private const float Reached = 0.01f;

    public float revRotSpeed = 90;
    public Transform cylTr = null!;
    public bool rotatingRev, rotatingCyl;
    public float endAngle = Sixth;

    public void FlipRevState() => rotatingRev = !rotatingRev;

    protected override void Update()
    {
        if (rotatingRev)
            this.Transform().RotateAboutUp(revRotSpeed * TransformExtensions.DeltaTime);
        if (rotatingCyl)
            StepCylinder();
    }

    public void StepCylinder()
    {
        var angle = cylTr.LocalYAngle;
        if (endAngle == 360 && angle < Sixth)
            endAngle = 0;
        if (angle < endAngle - Reached)
        {
            rotatingCyl = true;
            cylTr.LocalRotation = Samples.Transform.RotateTowards(cylTr.LocalRotation, Samples.Transform.AboutUp(endAngle),
                CylinderDegreesPerSecond * TransformExtensions.DeltaTime);
        }
        else
        {
            rotatingCyl = false;
            endAngle += Sixth;
        }
    }
}

// The arena's empty components: no members, no behaviour.
public sealed class BattleManager : Behaviour;
public sealed class BattleWinnerFeedback : Behaviour;
public sealed class Hazard : Behaviour;
public sealed class InputManager : Behaviour;
public sealed class Map : Behaviour;
public sealed class PlayersManager0 : Behaviour;
public sealed class Character : Behaviour;

/// <summary>Holds a sound and does nothing with it.</summary>
public sealed class SoundPlayOnStart : Behaviour
{
    public AudioClip? sound;
}
