/*
 * Builds closed shapes and checks, triangle by triangle, that the stored normal points away from
 * the middle and that the index order agrees with it.
 */
using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_outward_normals_and_matching_winding(string shape)
    {
        var b = new MeshBuilder();
        // Off the origin, so a normal that merely pointed away from the origin would fail.
        var center = new Vector3(1, 2, 3);
        switch (shape)
        {
            case "box":
                b.AddBox(center, new Vector3(2, 1, 3), Color.White);
                break;
            case "cylinder":
                // Cylinder and cone are placed by their base, so starting 1 lower with height 2
                // puts their middle at the centre.
                b.AddCylinder(center - new Vector3(0, 1, 0), 1f, 0.6f, 2f, 7, Color.White);
                break;
            case "cone":
                b.AddCone(center - new Vector3(0, 1, 0), 1f, 2f, 6, Color.White);
                break;
            default:
                b.AddSphere(center, 1f, 5, 8, Color.White);
                break;
        }

        var mesh = b.Build(shape);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var bb = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var faceCenter = (a + bb + c) / 3f;
            var n = mesh.Normals[mesh.Indices[i]];
            // This test of outwardness holds because the shapes are convex and the centre lies
            // inside them.
            Assert.True(Vector3.Dot(n, faceCenter - center) > 0f, $"{shape} face {i / 3} points inwards");
            Assert.True(Vector3.Dot(Vector3.Cross(bb - a, c - a), n) > 0f);
        }
    }
}
