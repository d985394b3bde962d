using System.Numerics;
using Raylib_cs;
using EColor = Swerve.Engine.Core.Color;

namespace Swerve.Desktop;

/// <summary>
/// Pickups drawn with more shape than their data's boxes and discs, the same size and place: a
/// coin is a disc with a raised, deeper-gold face inside its rim; a star is a five-pointed star,
/// bevelled to a ridge on both sides (its data is a box with a turned box behind it, which the star
/// replaces).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    static readonly EColor CoinData = new(1f, 0.82f, 0.1f, 1f);
    /// <summary>The raised face inside a coin's rim (a colour of the renderer's own).</summary>
    static readonly EColor CoinFace = new(0.93f, 0.66f, 0.05f, 1f);
    static readonly EColor StarData = new(1f, 0.88f, 0.2f, 1f), StarTilt = new(1f, 0.75f, 0.1f, 1f);

    Mesh _star;

    /// <summary>The colour a detail of the renderer's own stands for in the colour checks' mask and the palettes.</summary>
    static EColor DataOf(EColor c) => c == CoinFace ? CoinData : c;

    Raylib_cs.Color DetailColour(EColor c, MapLook? look)
    {
        if (IsParticle(c)) return ToRaylib(ParticleShown(c));
        if (c != CoinFace) return ToRaylib(Shown(c, look));
        var coin = Shown(CoinData, look);
        return ToRaylib(new EColor(coin.R * 0.95f, coin.G * 0.86f, coin.B * 0.7f, 1f));
    }

    /// <summary>A five-pointed star in the x-y plane, one unit across and one deep, its two faces
    /// rising to a ridge at the centre; flat-faced triangles with their own normals.</summary>
    static Mesh StarMesh()
    {
        const int Points = 5;
        const float Outer = 0.5f, Inner = 0.21f, Ridge = 0.25f;
        var rim = new Vector3[2 * Points];
        for (int k = 0; k < rim.Length; k++)
        {
            float a = MathF.PI / 2 + k * MathF.PI / Points;
            float r = k % 2 == 0 ? Outer : Inner;
            rim[k] = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
        }
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
            tris.Add((a, b, c));
        }
        var front = new Vector3(0, 0, 0.5f + Ridge); var back = new Vector3(0, 0, -0.5f - Ridge);
        for (int k = 0; k < rim.Length; k++)
        {
            var p = rim[k]; var q = rim[(k + 1) % rim.Length];
            var pf = p with { Z = 0.5f }; var qf = q with { Z = 0.5f }; var pb = p with { Z = -0.5f }; var qb = q with { Z = -0.5f };
            Tri(front, pf, qf, Vector3.UnitZ);
            Tri(back, pb, qb, -Vector3.UnitZ);
            var side = 0.5f * (p + q);
            Tri(pf, pb, qb, side);
            Tri(pf, qb, qf, side);
        }
        var mesh = new Mesh { VertexCount = 3 * tris.Count, TriangleCount = tris.Count };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>(); var n = mesh.NormalsAs<Vector3>(); var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < tris.Count; i++)
        {
            var (a, b, c) = tris[i];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            v[3 * i] = a; v[3 * i + 1] = b; v[3 * i + 2] = c;
            n[3 * i] = n[3 * i + 1] = n[3 * i + 2] = normal;
            uv[3 * i] = uv[3 * i + 1] = uv[3 * i + 2] = new Vector2(0.5f, 0.5f);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
