using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>What shows a health bar: its health event and its damage animation.</summary>
public interface IDamagable
{
    event Action<int, int>? OnHealthChanged;
    void PlayDamageAnimation();
}

/// <summary>The damage animators of a ship or a boat, with those playing taken out until they end.</summary>
public sealed class DamageAnimatorPool
{
    private readonly List<CustomAnimator> _available = [];

    public IReadOnlyList<CustomAnimator> Available => _available;

    public void Track(List<CustomAnimator> animators)
    {
        _available.Clear();
        _available.AddRange(animators);
        foreach (var animator in animators)
        {
            animator.OnPlayed += a => _available.Remove(a);
            animator.OnAnimationEnd += a => _available.Add(a);
        }
    }

    public void PlayRandom()
    {
        if (_available.Count == 0)
        {
            Log.Warn("Couldn't play damage animation. No available damage animators in subunit!");
            return;
        }
        _available[Random.Shared.Next(_available.Count)].Play();
    }
}

/// <summary>One trigger of an animator, played and ended as one animation.</summary>
public sealed class CustomAnimator : Behaviour
{
    public Animator? _animator;
    public string TriggerName = "";

    public event Action<CustomAnimator>? OnPlayed, OnAnimationEnd, OnDestroyed;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        _animator?.SetTrigger(TriggerName);
        OnPlayed?.Invoke(this);
    }

    public void AnimationEnd()
    {
        IsPlaying = false;
        OnAnimationEnd?.Invoke(this);
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (_animator is not null)
            _animator.Speed = speed;
    }

    protected override void OnDestroy()
    {
        OnPlayed = null;
        OnAnimationEnd = null;
        OnDestroyed?.Invoke(this);
    }
}
