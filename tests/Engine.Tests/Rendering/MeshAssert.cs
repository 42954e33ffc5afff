/*
 * Checks triangle meshes geometrically for the rendering tests, working from raw vertices and
 * indices so that stored normals are tested against the real winding. WindingNormal and
 * TriangleCentroid give facts about one triangle, SurfaceCentroid weighs them into an inner
 * reference point, and the assertions compare each triangle with those results. The mesh is read
 * and not changed, and nothing is kept between calls.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

internal static class MeshAssert
{
    /// <summary>
    /// Crosses the two edges that leave the first corner, so corners (0,0,0), (1,0,0), (0,1,0) give
    /// +Z and area 0.5. A zero-area triangle gives a NaN normal, so check the area before using the
    /// result.
    /// </summary>
    public static Vector3 WindingNormal(Mesh mesh, int triangle, out float area)
    {
        var v = mesh.vertices;
        var i = mesh.indices;
        var a = v[i[triangle * 3]];
        var cross = Vector3.Cross(v[i[(triangle * 3) + 1]] - a, v[i[(triangle * 3) + 2]] - a);
        area = cross.Length() * 0.5f;
        return Vector3.Normalize(cross);
    }

    public static Vector3 TriangleCentroid(Mesh mesh, int triangle)
    {
        var v = mesh.vertices;
        var i = mesh.indices;
        return (v[i[triangle * 3]] + v[i[(triangle * 3) + 1]] + v[i[(triangle * 3) + 2]]) / 3f;
    }

    /// <summary>Area-weighted centroid of the surface; strictly inside any convex solid.</summary>
    public static Vector3 SurfaceCentroid(Mesh mesh)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            WindingNormal(mesh, t, out var area);
            sum += TriangleCentroid(mesh, t) * area;
            total += area;
        }

        return sum / total;
    }

    /// <summary>Every triangle is non-degenerate and its stored normals (all three corners) equal its winding normal.</summary>
    public static void FlatNormalsMatchWinding(Mesh mesh, float tolerance = 1e-3f)
    {
        Assert.True(mesh.TriangleCount > 0, $"{mesh.name} has no triangles");
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var winding = WindingNormal(mesh, t, out var area);
            Assert.True(area > 1e-7f, $"{mesh.name} triangle {t} is degenerate");
            for (var k = 0; k < 3; k++)
            {
                var stored = mesh.normals[mesh.indices[(t * 3) + k]];
                Assert.True(MathF.Abs(stored.Length() - 1f) < 1e-4f, $"{mesh.name} normal not unit: {stored}");
                Assert.True(Vector3.Distance(stored, winding) < tolerance, $"{mesh.name} triangle {t}: stored {stored}, winding {winding}");
            }
        }
    }

    /// <summary>
    /// Needs a convex solid with volume. The winding normal has unit length, so the dot product is
    /// the distance from the surface centroid to the face's plane; a flat sheet would score 0 and
    /// fail.
    /// </summary>
    public static void AllFacesOutward(Mesh mesh)
    {
        var centroid = SurfaceCentroid(mesh);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var winding = WindingNormal(mesh, t, out _);
            var outward = TriangleCentroid(mesh, t) - centroid;
            Assert.True(Vector3.Dot(winding, outward) > 1e-5f, $"{mesh.name} triangle {t} faces inward ({winding} vs {outward})");
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
