/*
 * Builds indexed meshes in unmanaged memory and uploads them to the GPU. Both methods follow the
 * same order: allocate the arrays at their exact counts, fill the vertices, fill the indices, then
 * upload, which needs an open window's graphics context. The arrays come from raylib's own
 * allocator because its UnloadMesh frees them with the matching call; the caller owns the returned
 * mesh and must unload it.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Meshes raylib has no indexed form of: shared vertices keep a software rasteriser's vertex work small.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>An indexed UV sphere of a radius, uploaded.</summary>
    public static Mesh Sphere(float radius, int rings, int slices)
    {
        // One extra column repeats the seam's positions, so u can end at 1 there while the first
        // column starts at 0. Indices are 16-bit, so this count must not exceed 65536; beyond that
        // the casts below would wrap.
        var vertexCount = (rings + 1) * (slices + 1);
        // The rows at the poles need one triangle a slice; their second would have no area.
        var triangleCount = (rings * slices * 2) - (2 * slices);
        // The buffers are sized by these counts and written through raw pointers with no bounds
        // check, so the count and the index loops must agree: 2 rings and 3 slices give 12
        // vertices and 6 triangles.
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
            // Runs from 0 at the top pole (+y) to pi at the bottom one.
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var nx = MathF.Sin(phi) * MathF.Cos(theta);
                var ny = MathF.Cos(phi);
                var nz = MathF.Sin(phi) * MathF.Sin(theta);
                // The unit direction serves as the normal; scaled by the radius it is the
                // position.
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
                // With 8 slices a row holds 9 vertices: r 1 and s 2 give a = 11 and, one row
                // further down, b = 20.
                var a = (ushort)((r * (slices + 1)) + s);
                var b = (ushort)(a + slices + 1);
                // Counter-clockwise seen from outside in raylib's right-handed frame, like its own meshes.
                if (r > 0)
                {
                    mesh.Indices[i++] = a;
                    mesh.Indices[i++] = (ushort)(a + 1);
                    mesh.Indices[i++] = b;
                }

                if (r < rings - 1)
                {
                    mesh.Indices[i++] = (ushort)(a + 1);
                    mesh.Indices[i++] = (ushort)(b + 1);
                    mesh.Indices[i++] = b;
                }
            }
        }

        // Stores the GPU buffer ids in the mesh, so it must come before the copy is returned;
        // false asks for static buffers.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A square of side 2 around the origin in the xy plane, facing +z, uploaded.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh
        {
            VertexCount = 4,
            TriangleCount = 2,
            Vertices = (float*)RL.MemAlloc(4 * 3 * sizeof(float)),
            Normals = (float*)RL.MemAlloc(4 * 3 * sizeof(float)),
            TexCoords = (float*)RL.MemAlloc(4 * 2 * sizeof(float)),
            Indices = (ushort*)RL.MemAlloc(6 * sizeof(ushort)),
        };

        ReadOnlySpan<float> corners = [-1f, -1f, 1f, -1f, 1f, 1f, -1f, 1f];
        for (var v = 0; v < 4; v++)
        {
            mesh.Vertices[v * 3] = corners[v * 2];
            mesh.Vertices[(v * 3) + 1] = corners[(v * 2) + 1];
            mesh.Vertices[(v * 3) + 2] = 0f;
            mesh.Normals[v * 3] = 0f;
            mesh.Normals[(v * 3) + 1] = 0f;
            mesh.Normals[(v * 3) + 2] = 1f;
            // Maps a corner's -1 to 0 and its 1 to 1.
            mesh.TexCoords[v * 2] = (corners[v * 2] + 1f) * 0.5f;
            mesh.TexCoords[(v * 2) + 1] = (corners[(v * 2) + 1] + 1f) * 0.5f;
        }

        // Both triangles share the diagonal from corner 0 to corner 2 and run counter-clockwise
        // seen from +z.
        ReadOnlySpan<ushort> order = [0, 1, 2, 0, 2, 3];
        for (var i = 0; i < order.Length; i++)
        {
            mesh.Indices[i] = order[i];
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
