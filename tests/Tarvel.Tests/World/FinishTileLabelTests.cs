using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class FinishTileLabelTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ShippedTile_ShowsItsMultiplierOnBothSides_ClearOfTheStack_TurnedToTheCamera_WithARim()
    {
        fixture.Manager.FinishTiles.FinishTilePrefab = Resources.Load<FinishTile>("Paths/FinishTiles/FinishTile")
            ?? throw new ContentException("Paths/FinishTiles/FinishTile.json", "", "missing");
        fixture.Manager.FinishTiles.Multiplier = 4;
        var tiles = fixture.Generate(PathNetworkFixture.Straight(10), PathNetworkFixture.Turn(40f)).FinishTiles.Tiles;
        // The carried logs are 1.5 long across the path and the character stands on them in the middle of the tile.
        const float stackHalfLength = 0.75f;

        foreach (var tile in tiles)
        {
            var right = Vector3.Transform(Vector3.UnitX, tile.Transform.Rotation);
            var sides = new List<float>();
            foreach (var label in tile.MultiplierText)
            {
                Assert.Equal("x" + tile.Multiplier, label.Text);
                Assert.True(label.FaceCamera, $"{tile.Name}: {label.Name} does not face the camera");
                Assert.True(label.HasOutline, $"{tile.Name}: {label.Name} has no rim to read against the sky");
                var offset = label.Position - tile.Transform.Position;
                var across = Vector3.Dot(offset, right);
                // Two characters are about one font size wide: the whole text stays beside the stack and on the tile.
                Assert.InRange(MathF.Abs(across) - label.FontSize * 0.5f, stackHalfLength, tile.Box.LocalScale.X * 0.5f);
                Assert.True(offset.Y > tile.Height * 0.5f, $"{tile.Name}: {label.Name} sits inside the tile");
                sides.Add(MathF.Sign(across));
            }
            Assert.Contains(-1f, sides);
            Assert.Contains(1f, sides);
        }
    }
}
