using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Samples;

/// <summary>The gold that refills over time up to its cap; a spend or a gift is cut back to the cap next frame.</summary>
public sealed class Gold : Behaviour
{
    public GameConfiguration Configuration = new();

    public float CurrentGold { get; private set; }

    public int StartingGold => Configuration.StartingGold;
    public int MaxGoldCount => Configuration.MaxGoldCount;
    public float GoldPerSecond => Configuration.GoldPerSecond;

    protected override void Awake() => Restart();

    protected override void Update() =>
        CurrentGold = Math.Min(CurrentGold + GoldPerSecond * TransformExtensions.DeltaTime, MaxGoldCount);

    public void ChangeGoldCount(float delta) => CurrentGold += delta;

    public void Restart() => CurrentGold = StartingGold;
}

/// <summary>The gold as a number and a row of coins, the one being earned filled to its fraction.</summary>
public sealed class GoldPanel : Behaviour
{
    public Label _goldCounter = null!;
    public List<Image> _coinsImages = [];
    private Gold? _goldManager;

    public void Init(Gold gold)
    {
        _goldManager = gold;
        SetGold(gold.CurrentGold);
    }

    protected override void Update()
    {
        if (_goldManager is not null)
            SetGold(_goldManager.CurrentGold);
    }

    public void SetGold(float amount)
    {
        var whole = (int)MathF.Floor(amount);
        _goldCounter.Text = whole.ToString();
        for (int i = 0; i < _coinsImages.Count; i++)
            _coinsImages[i].FillAmount = i < whole ? 1 : i == whole ? amount - whole : 0;
    }
}
