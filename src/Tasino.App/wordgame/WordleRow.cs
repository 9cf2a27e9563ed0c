using Tasino.Engine;

namespace Tasino.App.WordGame;

/// <summary>One row of tiles of the guess-the-word board, created from the tile template inside its tile container.</summary>
public sealed class WordleRow : Behaviour
{
    public Func<Node>? TilePrefab;
    public Node? TileRect;
    public readonly List<WordleTile> tilesList = [];

    public void setTiles(int count)
    {
        if (TilePrefab is null || TileRect is null) throw new InvalidOperationException("the row has no tile template or container");
        for (int i = 0; i < count; i++)
        {
            var tile = TileRect.Instantiate(TilePrefab);
            tilesList.Add(tile.GetBehaviour<WordleTile>() ?? throw new InvalidOperationException("the tile template has no tile"));
        }
    }

    public List<WordleTile> SendTile() => tilesList;
}
