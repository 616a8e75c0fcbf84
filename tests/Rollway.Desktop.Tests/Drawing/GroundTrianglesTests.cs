using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop.Tests.Drawing;

/// <summary>Finding the ground under a ball for its shadow.</summary>
public sealed class GroundTrianglesTests
{
    private static GroundTriangles FloorWithBlock()
    {
        var ground = new GroundTriangles();
        Mesh cube = Primitives.Cube();
        ground.Add(cube, Matrix4x4.CreateScale(20f, 1f, 20f) * Matrix4x4.CreateTranslation(0f, -0.5f, 0f)); // top at y = 0
        ground.Add(cube, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 1f, 0f)); // top at y = 2
        return ground;
    }

    [Theory]
    [InlineData(0f, 3f, 0f, true, 0f)] // over the floor
    [InlineData(5f, 3f, 0f, true, 2f)] // over the block: its top, not the floor under it
    [InlineData(5f, 1.5f, 0f, true, 0f)] // inside the block, below its top: the floor
    [InlineData(30f, 3f, 0f, false, 0f)] // off the floor's edge
    [InlineData(0f, 20f, 0f, false, 0f)] // higher than the drop allowed
    public void FindsTheHighestSurfaceStraightBelow(float x, float y, float z, bool found, float height)
    {
        bool hit = FloorWithBlock().FindBelow(new Vector3(x, y, z), maxDrop: 10f, out float h, out Vector3 normal);

        Assert.Equal(found, hit);
        if (!found) return;
        Assert.Equal(height, h, 3);
        Assert.True(normal.Y > 0.99f);
    }
}
