/*
 * Animates a unit's moves, turns, shots and death in response to its events, and shows health
 * bars. Init hooks the handlers up, so _unit and _attackAnimators must be filled before it runs.
 * Move and turn routines advance a timer frame by frame and raise an end event when done, while
 * the death routines end by destroying the unit's node. SimpleUnitModel applies this to one
 * transform, GroupUnitModel to the sub-units of a group. HealthBar works apart from these and
 * listens to an IDamagable.
 */
using System.Collections;
using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>What animates a unit: its moves, turns, shots and death, driven by the unit's events.</summary>
public abstract class UnitModel : Behaviour
{
    public Unit _unit = null!;
    public Curve _translationAnimationCurve = Curve.EaseInOut01();
    public Curve _rotationAnimationCurve = Curve.EaseInOut01();
    public List<CustomAnimator> _attackAnimators = [];

    public event Action? OnMoveAnimationEnd, OnRotateAnimationEnd;

    public virtual void Init()
    {
        _unit.OnMoveAnimationStart += StartMoveAnimation;
        _unit.OnRotateAnimationStart += StartRotateAnimation;
        _unit.OnBeforeDestroyed += _ => StartDestroyAnimation();
        _unit.OnAttackAnimationStart += PlayAttackAnimation;
        // The speed is the inverse of the reload time, so a ReloadTime of 2 gives 0.5. The loop
        // walks a copy because destroyed animators are removed from _attackAnimators itself.
        foreach (var animator in _attackAnimators.ToList())
        {
            animator.SetAnimatorSpeed(1 / _unit.ReloadTime);
            animator.OnDestroyed += a => _attackAnimators.Remove(a);
        }
    }

    public void StartMoveAnimation(Vector3 from, Vector3 to) => StartRoutine(nameof(StartMoveAnimation), MoveAnimation(from, to));

    public void StartRotateAnimation(Quaternion target) => StartRoutine(nameof(StartRotateAnimation), TurnAnimation(target));

    public void StartDestroyAnimation() => StartRoutine(nameof(StartDestroyAnimation), DeathAnimation());

    public void EndMoveAnimation() => OnMoveAnimationEnd?.Invoke();

    public void EndRotationAnimation() => OnRotateAnimationEnd?.Invoke();

    private IEnumerator MoveAnimation(Vector3 from, Vector3 to)
    {
        float timer = 0, duration = _unit.MoveTime;
        while (timer < duration)
        {
            timer += TransformExtensions.DeltaTime;
            // The clamp stops a curve value outside 0 to 1 from carrying the unit past either end.
            // A t of 0.25 between x 0 and x 8 gives x 2.
            var t = Math.Clamp(_translationAnimationCurve.Evaluate(timer / duration), 0, 1);
            this.Transform().Position = from + (to - from) * t;
            yield return null;
        }
        EndMoveAnimation();
    }

    private IEnumerator TurnAnimation(Quaternion target)
    {
        var start = CurrentRotation;
        // The duration follows the angle left to turn: 90 degrees at a TurnTime of 0.5 gives 90 /
        // 360 / 0.5 = 0.5. For an angle of 0 the loop is skipped and the end event fires without
        // waiting a frame.
        var duration = Samples.Transform.Angle(start, target) / 360 / _unit.TurnTime;
        float timer = 0;
        while (timer < duration)
        {
            timer += TransformExtensions.DeltaTime;
            SetRotation(Quaternion.Slerp(start, target, _rotationAnimationCurve.Evaluate(timer / duration)));
            yield return null;
        }
        EndRotationAnimation();
    }

    protected abstract Quaternion CurrentRotation { get; }
    protected abstract void SetRotation(Quaternion rotation);
    protected abstract IEnumerator DeathAnimation();

    public virtual void PlayAttackAnimation(Vector3 target, bool fireAll)
    {
        // Thanks to this check, NextShot can count on at least one animator in both subclasses.
        if (_attackAnimators.Count == 0)
            return;
        if (fireAll)
        {
            foreach (var animator in _attackAnimators)
                animator.Play();
            return;
        }
        PlayAudioShipShoot();
        NextShot(target).Play();
    }

    protected abstract CustomAnimator NextShot(Vector3 target);

    public void PlayAudioShipShoot() => SoundManager.Instance?.PlayAudioClip(SoundManager.ShipShoot);
}

public sealed class SimpleUnitModel : UnitModel
{
    public Animator? _animator;

    protected override Quaternion CurrentRotation => this.Transform().Rotation;

    protected override void SetRotation(Quaternion rotation) => this.Transform().Rotation = rotation;

    protected override IEnumerator DeathAnimation()
    {
        // The trigger comes before the wait so that the death animation has a second to play
        // before the node goes; without an animator only the wait remains.
        _animator?.SetTrigger("Death");
        yield return new WaitForSeconds(1);
        _unit.Node.Destroy();
    }

    protected override CustomAnimator NextShot(Vector3 target) =>
        _attackAnimators.MinBy(a => Vector3.Distance(a.Transform().Position, target))!;
}

public sealed class GroupUnitModel : UnitModel
{
    public GroupUnit _groupUnit = null!;
    private int _shootingIndex = -1;

    public override void Init()
    {
        base.Init();
        foreach (var sub in _groupUnit.SubUnits)
            sub.OnDestroyed += s => StartRoutine(SubUnitDeath(s));
    }

    /// <summary>
    /// The first sub-unit speaks for the whole group, since SetRotation gives all of them the same
    /// rotation. An empty group reads as identity.
    /// </summary>
    protected override Quaternion CurrentRotation =>
        _groupUnit.SubUnits.Count > 0 ? _groupUnit.SubUnits[0].Transform().Rotation : Quaternion.Identity;

    protected override void SetRotation(Quaternion rotation)
    {
        foreach (var sub in _groupUnit.SubUnits)
            sub.Transform().Rotation = rotation;
    }

    protected override IEnumerator DeathAnimation()
    {
        yield return new WaitForSeconds(1);
        _unit.Node.Destroy();
    }

    private static IEnumerator SubUnitDeath(SubUnit sub)
    {
        sub.Animator?.SetTrigger("Death");
        yield return new WaitForSeconds(1);
        sub.Node.Destroy();
    }

    protected override CustomAnimator NextShot(Vector3 target)
    {
        // Shots go round the list: from the initial -1, three animators fire as 0, 1, 2, 0.
        // Testing against the current Count also returns the index to 0 when destroyed animators
        // have shortened the list.
        _shootingIndex = _shootingIndex + 1 >= _attackAnimators.Count ? 0 : _shootingIndex + 1;
        return _attackAnimators[_shootingIndex];
    }
}

/// <summary>A bar over a ship or a boat: its health as a fill, always facing the camera.</summary>
public sealed class HealthBar : Behaviour
{
    public Tasino.Engine.Widgets.Image? _healthValueImage;
    public Tasino.Engine.Node? _damagableObject;
    private IDamagable? _damagable;

    public float Fill { get; private set; } = 1;

    protected override void Awake()
    {
        _damagable = _damagableObject?.Behaviours.OfType<IDamagable>().FirstOrDefault();
        if (_damagable is null)
            Log.Error("Given object does not contains an IDamagable type");
        else
            _damagable.OnHealthChanged += SetValue;
    }

    protected override void LateUpdate()
    {
        if (MainCamera.Main is { } camera)
            this.Transform().Rotation = camera.Rotation;
    }

    public void SetValue(int current, int maximum)
    {
        // The cast comes before the division to keep the fraction: 30 of 120 gives 0.25, where
        // integer division would give 0. A maximum of 0 gives an empty bar instead of dividing by
        // zero.
        Fill = maximum == 0 ? 0 : (float)current / maximum;
        if (_healthValueImage is not null)
            _healthValueImage.FillAmount = Fill;
    }
}
