using Tasino.Engine.Rendering;

namespace Tasino.App.Samples;

/// <summary>The data of one card type (a data asset of scene data); some stats grow per level.</summary>
public sealed class CardInfo
{
    public CardType _cardtype;
    public string _name = "";
    public string _description = "";
    public PictureTexture? _sprite;
    public int _cost, _health, _healthPerLevel, _damage, _damagePerLevel;
    public AttackType _attackeType;
    public float _reloadTime, _reloadTimePerLevel, _moveSpeed, _moveSpeedPerLevel, _rotationSpeed, _rotationSpeedPerLevel;
    public DropRegion _dropRegion;
    public bool _canBeDroppedOverOtherUnits;
    /// <summary>Builds the drop preview of the card.</summary>
    public Func<Tasino.Engine.Node>? _dropVisualizer;

    public CardType Cardtype => _cardtype;
    public string Name => _name;
    public string Description => _description;
    public PictureTexture? Sprite => _sprite;
    public int Cost => _cost;
    public int Health => _health;
    public int HealthPerLevel => _healthPerLevel;
    public int Damage => _damage;
    public int DamagePerLevel => _damagePerLevel;
    public AttackType AttackeType => _attackeType;
    public float ReloadTime => _reloadTime;
    public float ReloadTimePerLevel => _reloadTimePerLevel;
    public float MoveSpeed => _moveSpeed;
    public float MoveSpeedPerLevel => _moveSpeedPerLevel;
    public float RotationSpeed => _rotationSpeed;
    public float RotationSpeedPerLevel => _rotationSpeedPerLevel;
    public DropRegion DropRegion => _dropRegion;
    public bool CanBeDroppedOverOtherUnits => _canBeDroppedOverOtherUnits;
    public Func<Tasino.Engine.Node>? DropVisualizer => _dropVisualizer;
}

/// <summary>A list of card infos (a data asset).</summary>
public sealed class CardList
{
    public List<CardInfo> cardInfos = [];
}

/// <summary>The scene's card lists: every playable card and the starting towers.</summary>
public sealed class CardListManager : Singleton<CardListManager>
{
    public CardList? _allCards, _startingTowers;

    public CardList? AllCards => _allCards;
    public CardList? StartingTowers => _startingTowers;
}
