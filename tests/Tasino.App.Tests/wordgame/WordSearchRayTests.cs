/*
 * Checks the geometry of a word-search drag in two parts: SelectRay turns the offset from the
 * first to the second square into one of eight directions, and a WordSearchRay then accepts
 * exactly the squares of its line. Points use the board's layout, with x from 0 to 7 and y from 0
 * down to -7, so moving up raises y.
 */
using System.Numerics;
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class WordSearchRayTests
{
    public static TheoryData<float, float, RayDirection> Directions => new()
    {
        // offset of the second square from the first (y up), the direction chosen
        { 0, 1, RayDirection.Up },
        { 0, -1, RayDirection.Down },
        { 1, 0, RayDirection.Right },
        { -1, 0, RayDirection.Left },
        { -1, 1, RayDirection.LeftUp },
        { -1, -1, RayDirection.LeftDown },
        { 1, 1, RayDirection.RightUp },
        { 1, -1, RayDirection.RightDown },
        { 0, 0, RayDirection.Down },
        { 0, 5, RayDirection.Up },            // any second square sets the direction, adjacent or not
        { 3, 1, RayDirection.RightUp },       // off every line: the diagonal of its quarter
        { -2, -7, RayDirection.LeftDown },
        { 0.05f, 3, RayDirection.Up },        // within the tolerance
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_second_square_chooses_the_direction(float dx, float dy, RayDirection expected) =>
        Assert.Equal(expected, WordSearchRay.SelectRay(3, -4, 3 + dx, -4 + dy));

    [Fact]
    public void From_a_middle_square_only_the_squares_of_the_line_are_on_the_ray()
    {
        var start = new Vector3(3, -4, 0);
        foreach (var direction in WordSearchRay.All)
        {
            var ray = new WordSearchRay(start, direction);
            var step = WordSearchRay.StepOf(direction);
            for (int x = 0; x < 8; x++)
                for (int y = -7; y <= 0; y++)
                {
                    var offset = new Vector2(x - start.X, y - start.Y);
                    // k = 0 admits the start itself, and k = 8 already reaches past the board from
                    // (3, -4). With a step of (1, -1), for instance, (5, -6) has the offset (2,
                    // -2) and matches at k = 2.
                    bool onLine = Enumerable.Range(0, 9).Any(k => step * k == offset);
                    Assert.True(onLine == ray.IsPointOnTheRay(new Vector3(x, y, 0)), $"{direction} at ({x}, {y})");
                }
        }
    }
}
