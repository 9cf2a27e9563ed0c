/*
 * Builds the card lists the sample runs on from two tables of stats. Info turns a row into a
 * CardInfo, deriving the growth per level and painting the picture from a few discs chosen by card
 * type. Every call to AllCards or StartingTowers makes new objects and paints the pictures again,
 * so a caller should keep the list if it needs the same instances.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.App.Samples;

/// <summary>The sample's own card data: one card per type, with pictures drawn in code and drop previews.</summary>
public static class SampleCards
{
    private sealed record Stats(CardType Type, string Name, string Description, int Cost, int Health, int Damage, float Reload,
        float Move, float Turn, AttackType Attack, DropRegion Region, Color Colour);

    /// <summary>
    /// Rows with zero health are the spells, which have no body on the field.
    /// Fireball.MakeImpactOnUnits uses that class's own Damage field, which also starts at 20, and
    /// doesn't read this table.
    /// </summary>
    private static readonly Stats[] Playable =
    [
        new(CardType.BigShip, "کشتی بزرگ", "کشتی سنگین با توپ‌های دوربرد.", 5, 120, 18, 1.5f, 1.2f, 0.5f, AttackType.Simple, DropRegion.AllyHalf, new(150, 90, 50)),
        new(CardType.AoEShip, "کشتی آتش‌افکن", "به همهٔ قایق‌های یک گروه آسیب می‌زند.", 4, 80, 10, 2f, 1f, 0.6f, AttackType.AoE, DropRegion.AllyHalf, new(120, 60, 140)),
        new(CardType.Boats, "قایق‌ها", "سه قایق تندرو که با هم حرکت می‌کنند.", 3, 30, 6, 1f, 0.6f, 1f, AttackType.Simple, DropRegion.AllySpawn, new(60, 130, 90)),
        new(CardType.Fireball, "گلوله آتشین", "به واحدهای دشمن در یک خانه آسیب می‌زند.", 4, 0, 20, 0, 0, 0, AttackType.AoE, DropRegion.WholeMap, new(230, 90, 30)),
        new(CardType.Wind, "باد", "کشتی‌های دشمن را کند می‌کند.", 2, 0, 0, 0, 0, 0, AttackType.Simple, DropRegion.EnemyHalf, new(120, 180, 220)),
        new(CardType.CannonballsRain, "باران گلوله", "گلوله‌ها بر نیمهٔ دشمن می‌بارند.", 6, 0, 8, 0, 0, 0, AttackType.AoE, DropRegion.EnemySpawn, new(90, 90, 100)),
    ];

    private static readonly Stats[] Towers =
    [
        new(CardType.MainFort, "دژ اصلی", "اگر بیفتد، نبرد باخته است.", 0, 300, 15, 1.2f, 0, 0, AttackType.Simple, DropRegion.WholeMap, new(110, 110, 120)),
        new(CardType.Fort, "برج", "از دژ اصلی نگهبانی می‌کند.", 0, 180, 12, 1.2f, 0, 0, AttackType.Simple, DropRegion.WholeMap, new(140, 130, 110)),
    ];

    public static CardList AllCards() => new() { cardInfos = [.. Playable.Select(Info)] };

    public static CardList StartingTowers() => new() { cardInfos = [.. Towers.Select(Info)] };

    /// <summary>
    /// Growth per level is a tenth in whole numbers: health 120 gives 12 and damage 18 gives 1,
    /// while damage below 10, such as the boats' 6, gives 0. Dropping over other units is decided
    /// by comparing enum values, so reordering CardType changes which cards may do it. The preview
    /// is a function, so each call builds a fresh node.
    /// </summary>
    private static CardInfo Info(Stats s) => new()
    {
        _cardtype = s.Type, _name = s.Name, _description = s.Description, _sprite = new PictureTexture(Picture(s.Type, s.Colour)),
        _cost = s.Cost, _health = s.Health, _healthPerLevel = s.Health / 10, _damage = s.Damage, _damagePerLevel = s.Damage / 10,
        _attackeType = s.Attack, _reloadTime = s.Reload, _reloadTimePerLevel = -0.05f, _moveSpeed = s.Move, _moveSpeedPerLevel = -0.02f,
        _rotationSpeed = s.Turn, _rotationSpeedPerLevel = 0.02f, _dropRegion = s.Region, _canBeDroppedOverOtherUnits = s.Type >= CardType.Fireball,
        _dropVisualizer = () => new Tasino.Engine.Node("Preview " + s.Type) { Behaviours = [new Transform(), new DropVisualizer()] },
    };

    /// <summary>A card picture: a sea-coloured ground with the card's shape in its colour.</summary>
    public static PixelImage Picture(CardType type, Color colour)
    {
        // The disc positions in Shapes and the divisor 128 in the gradient are written for this
        // size; change them together.
        var image = new PixelImage(96, 128);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                image[x, y] = Color.Lerp(new Color(40, 90, 140), new Color(20, 50, 90), y / 128f);
        var shapes = Shapes(type);
        // Later discs cover earlier ones, and odd ones are lightened by 45 percent: a fort is a
        // disc of radius 34 with a paler one of 18 inside it.
        for (int i = 0; i < shapes.Length; i++)
            Disc(image, shapes[i].Item1, shapes[i].Item2, i % 2 == 0 ? colour : Color.Lerp(colour, Color.White, 0.45f));
        return image;
    }

    private static (Vector2, float)[] Shapes(CardType type) => type switch
    {
        CardType.Boats => [(new(30, 50), 13), (new(66, 50), 13), (new(48, 86), 13)],
        CardType.MainFort or CardType.Fort => [(new(48, 64), 34), (new(48, 64), 18)],
        CardType.Fireball or CardType.CannonballsRain => [(new(48, 64), 28), (new(34, 40), 10), (new(64, 94), 8)],
        _ => [(new(48, 44), 18), (new(48, 70), 24), (new(48, 96), 16)],
    };

    private static void Disc(PixelImage image, Vector2 centre, float radius, Color colour)
    {
        // The extra pixel on each side leaves room for the soft edge. The last argument falls with
        // distance from the centre: for radius 13 it is 0.5 at distance 13, 0 at 13.5 and above 1
        // further in, so Blend has to cope with values outside 0 to 1. The discs in Shapes stay
        // inside the picture even with this margin.
        for (int y = (int)(centre.Y - radius - 1); y <= centre.Y + radius + 1; y++)
            for (int x = (int)(centre.X - radius - 1); x <= centre.X + radius + 1; x++)
                image.Blend(x, y, colour, radius + 0.5f - Vector2.Distance(new(x + 0.5f, y + 0.5f), centre));
    }
}
