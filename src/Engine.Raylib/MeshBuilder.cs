using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Meshes raylib has no indexed form of: shared vertices keep a software rasteriser's vertex work small.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>An indexed UV sphere of a radius, uploaded.</summary>
    public static Mesh Sphere(float radius, int rings, int slices)
    {
        var vertexCount = (rings + 1) * (slices + 1);
        var triangleCount = rings * slices * 2;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)RL.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)RL.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };

        var v = 0;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var nx = MathF.Sin(phi) * MathF.Cos(theta);
                var ny = MathF.Cos(phi);
                var nz = MathF.Sin(phi) * MathF.Sin(theta);
                mesh.Normals[v * 3] = nx;
                mesh.Normals[(v * 3) + 1] = ny;
                mesh.Normals[(v * 3) + 2] = nz;
                mesh.Vertices[v * 3] = nx * radius;
                mesh.Vertices[(v * 3) + 1] = ny * radius;
                mesh.Vertices[(v * 3) + 2] = nz * radius;
                mesh.TexCoords[v * 2] = (float)s / slices;
                mesh.TexCoords[(v * 2) + 1] = (float)r / rings;
                v++;
            }
        }

        var i = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)((r * (slices + 1)) + s);
                var b = (ushort)(a + slices + 1);
                // Counter-clockwise seen from outside in raylib's right-handed frame, like its own meshes.
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = (ushort)(a + 1);
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = (ushort)(a + 1);
                mesh.Indices[i++] = (ushort)(b + 1);
                mesh.Indices[i++] = b;
            }
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A unit cube of eight shared corners: enough where nothing is lit (a wide line's ribbon), at a
    /// third of the vertices of a cube with a normal per face.
    /// </summary>
    public static Mesh CornerCube()
    {
        // Corner i has x, y, z = +0.5 where bits 0, 1, 2 are set; each face counter-clockwise from outside.
        ReadOnlySpan<int> quads = [4, 5, 7, 6, 1, 0, 2, 3, 5, 1, 3, 7, 0, 4, 6, 2, 6, 7, 3, 2, 0, 1, 5, 4];
        var mesh = new Mesh
        {
            VertexCount = 8,
            TriangleCount = 12,
            Vertices = (float*)RL.MemAlloc(8 * 3 * sizeof(float)),
            Normals = (float*)RL.MemAlloc(8 * 3 * sizeof(float)),
            TexCoords = (float*)RL.MemAlloc(8 * 2 * sizeof(float)),
            Indices = (ushort*)RL.MemAlloc(36 * sizeof(ushort)),
        };

        for (var v = 0; v < 8; v++)
        {
            for (var axis = 0; axis < 3; axis++)
            {
                var c = (v & (1 << axis)) != 0 ? 0.5f : -0.5f;
                mesh.Vertices[(v * 3) + axis] = c;
                mesh.Normals[(v * 3) + axis] = c * 1.1547005f;
            }

            mesh.TexCoords[v * 2] = 0f;
            mesh.TexCoords[(v * 2) + 1] = 0f;
        }

        var n = 0;
        for (var q = 0; q < quads.Length; q += 4)
        {
            foreach (var k in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
            {
                mesh.Indices[n++] = (ushort)quads[q + k];
            }
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
