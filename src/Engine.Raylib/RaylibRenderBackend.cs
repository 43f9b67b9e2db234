/*
 * Draws a frame through raylib in camera passes for 3D and an overlay for 2D, both between
 * BeginFrame and EndFrame. Inside a camera pass, boxes, spheres, planes, ribbons and shadow blobs
 * become instance matrices, gathered by mesh kind and texture and sent as instanced calls when a
 * flush is due. Inside the overlay, shapes, pictures and text go to raylib's own 2D batch under a
 * stack of clips. Drawing calls made outside their phase are ignored. EndFrame serves screenshot
 * and capture requests, publishes the counts and presents. Textures and fonts are reached through
 * handles and stay owned here until released or disposed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Graphics;
using Engine.Raylib.Text;
using Raylib_cs;
using EColor = Engine.Graphics.Color;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws through raylib into the open window. World matrices are the engine's (left-handed: x right,
/// y up, z away); they go to OpenGL unchanged, which mirrors raylib's meshes, so the cull face is
/// flipped during 3D passes.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const uint GlDepthBufferBit = 0x100;
    /// <summary>
    /// A kind is an index shared by batches and batchMeshes: 0 is the cube, 1 the fine sphere, 2
    /// the plane, and these constants name further slots. A new kind needs an entry at the same
    /// index in both arrays, because DrawInstanced finds its mesh by it.
    /// </summary>
    private const int BlobBatch = 4;
    private const int SmallSphereBatch = 5;
    private const int RibbonBatch = 6;
    private const int MediumSphereBatch = 7;
    private const int ImpostorBatch = 8;

    // Spheres drawn smaller than these many pixels across use the coarser meshes; at these sizes
    // their outlines stay within a pixel of the fine one's.
    private const float SmallSpherePixels = 28f;
    private const float MediumSpherePixels = 48f;

    // Rounded rectangles: four corners of eight segments plus the body's quads.
    private const int RoundedTriangles = 42;

    // Lines go through raylib's batch in a mode of their own.
    private const uint LineRun = uint.MaxValue;

    /// <summary>
    /// Keyed by the handle id that Keep hands out, which is not the OpenGL texture id.
    /// </summary>
    private readonly Dictionary<int, Texture2D> textures = [];
    /// <summary>
    /// A FontHandle's id is an index into this list. Slot 0 is the default font, and fonts are
    /// appended until Dispose clears the list, so handed-out indices keep their meaning.
    /// </summary>
    private readonly List<RaylibFont> fonts = [];
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top alone is the clip in force.
    /// Entries are in design coordinates.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private readonly FontCatalog catalog;
    private readonly Mesh cube;
    private readonly Mesh sphere;
    private readonly Mesh plane;
    private readonly Mesh smallSphere;
    private readonly Mesh mediumSphere;
    private readonly Mesh quad;
    private readonly Shader instancedShader;
    private readonly Shader sphereShader;
    /// <summary>
    /// Opaque instances without a texture of their own, one list per kind. Matrices are stored
    /// transposed, with the colour packed into them by DrawOrBatch.
    /// </summary>
    private readonly List<Matrix4x4>[] batches = [[], [], [], [], [], [], [], [], []];
    private readonly Mesh[] batchMeshes;
    /// <summary>
    /// Holds instances of one kind and one texture at a time. It and the opaque lists are not
    /// filled together: adding to one side first flushes the other, which keeps opaque and
    /// translucent draws in call order.
    /// </summary>
    private readonly List<Matrix4x4> translucentRun = [];
    /// <summary>
    /// A pool: the first texturedInUse entries belong to the current batch, and those after them
    /// wait with empty lists to be reused.
    /// </summary>
    private readonly List<TexturedBatch> texturedBatches = [];
    private int texturedInUse;
    private int translucentKind = -1;
    private Texture2D translucentTexture;
    private bool opaquePending;
    private readonly int locBlob;
    private readonly int locBatchLit;
    private readonly int locBatchTextured;
    private readonly int locSphereTextured;
    private readonly int locEye;
    private readonly int locViewDir;
    private readonly int locOrtho;
    private Material instancedMaterial;
    private Material sphereMaterial;
    private Texture2D white;
    /// <summary>
    /// The camera last begun; sphere draws read its view, projection and viewport to choose how to
    /// draw.
    /// </summary>
    private CameraPass pass;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    private bool inCamera;
    private bool inOverlay;
    private string? pendingScreenshot;
    private bool captureRequested;
    private bool depthClearMissing;
    private bool flushMissing;
    private int nextTextureId = 1;
    private bool disposed;
    private int frameDrawCalls;
    private long frameTriangles;
    /// <summary>
    /// Texture of the 2D run being counted; 0 makes the next draw count as a new run. It serves the
    /// statistics and does not affect what is drawn.
    /// </summary>
    private uint batchTexture;
    /// <summary>
    /// Texture id of the main font's atlas while raylib's shapes use it, or 0 while they use the
    /// plain white texture.
    /// </summary>
    private uint shapesTexture;

    /// <summary>Creates the backend for the open window (call after InitWindow).</summary>
    public RaylibRenderBackend(string? fontFolder = null)
    {
        catalog = new FontCatalog(FontCatalog.DefaultFolders(fontFolder));
        if (catalog.Missing() is { } missing)
        {
            // Without a face, its script's texts vanish (Latin falls back to raylib's ASCII font).
            foreach (var line in missing.Split(Environment.NewLine))
            {
                Debug.LogWarning(line);
            }
        }

        // Must be the first font added: FontFor, RequestGlyphs and SyncShapesTexture all take slot
        // 0 as the main font.
        fonts.Add(new RaylibFont(catalog, null, 48));
        RL.SetTextLineSpacing(0);

        cube = RL.GenMeshCube(1f, 1f, 1f);
        // Coarse enough that hundreds stay cheap for a software rasteriser, round enough at board scale.
        sphere = MeshBuilder.Sphere(0.5f, 8, 14);
        smallSphere = MeshBuilder.Sphere(0.5f, 5, 8);
        mediumSphere = MeshBuilder.Sphere(0.5f, 7, 12);
        plane = RL.GenMeshPlane(1f, 1f, 1, 1);
        instancedShader = RL.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.InstancedFragment);
        // raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        instancedMaterial = RL.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        quad = MeshBuilder.Quad();
        sphereShader = RL.LoadShaderFromMemory(LitShader.SphereVertex, LitShader.SphereFragment);
        sphereShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(sphereShader, "instanceTransform");
        sphereMaterial = RL.LoadMaterialDefault();
        sphereMaterial.Shader = sphereShader;
        locSphereTextured = RL.GetShaderLocation(sphereShader, "textured");
        locEye = RL.GetShaderLocation(sphereShader, "eye");
        locViewDir = RL.GetShaderLocation(sphereShader, "viewDir");
        locOrtho = RL.GetShaderLocation(sphereShader, "ortho");
        // The order must follow the kind numbers. The flat plane also serves shadow blobs (4) and
        // ribbons (6), and the quad at 8 carries the spheres drawn by the sphere shader.
        batchMeshes = [cube, sphere, plane, plane, plane, smallSphere, plane, mediumSphere, quad];
        locBlob = RL.GetShaderLocation(instancedShader, "blob");
        locBatchLit = RL.GetShaderLocation(instancedShader, "lit");
        locBatchTextured = RL.GetShaderLocation(instancedShader, "textured");
        // raylib's own default texture, wrapped so that it can be passed like any other. Its id
        // doubles as the mark for "no texture" when batches are chosen and the textured uniform is
        // set.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Needs both shaders loaded, since it writes uniforms into each; its flush finds nothing
        // waiting yet.
        SetLight(LightState.Default);
    }

    public bool IsHeadless => false;

    /// <summary>
    /// At least 1, so that the Letterbox computed from it is not given a zero size.
    /// </summary>
    public int ScreenWidth => Math.Max(1, RL.GetScreenWidth());

    public int ScreenHeight => Math.Max(1, RL.GetScreenHeight());

    public Letterbox Letterbox => Letterbox.For(ScreenWidth, ScreenHeight);

    /// <summary>The last frame read back by <see cref="RequestCapture"/>: RGBA rows top to bottom.</summary>
    public (int Width, int Height, byte[] Rgba)? LastCapture { get; private set; }

    /// <summary>Seconds the last present took (buffer swap, frame cap, event polling): time the CPU spent waiting, not working on the game.</summary>
    public float LastPresentSeconds { get; private set; }

    /// <summary>Draw calls and triangles handed to OpenGL in the last frame, as this backend counts them.</summary>
    public RenderCounts LastFrameCounts { get; private set; }

    /// <summary>Reads the next frame back into <see cref="LastCapture"/> before it is shown.</summary>
    public void RequestCapture() => captureRequested = true;

    public void BeginFrame()
    {
        frameDrawCalls = 0;
        frameTriangles = 0;
        batchTexture = 0;
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
    }

    public void EndFrame()
    {
        // Closes an overlay the caller left open, so its clip and 2D mode do not reach into the
        // next frame.
        if (inOverlay)
        {
            EndOverlay();
        }

        if (captureRequested || pendingScreenshot is not null)
        {
            // 2D drawing may still be queued in raylib's batch; without this flush it would be
            // missing from the image. The readback also has to come before EndDrawing swaps the
            // buffers.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (pendingScreenshot is { } path)
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    if (!RL.ExportImage(image, Path.GetFullPath(path)))
                    {
                        Debug.LogError($"screenshot could not be written to {path}");
                    }

                    // Cleared whether or not the export worked, so a failed write is logged once
                    // and not tried again next frame.
                    pendingScreenshot = null;
                }

                if (captureRequested)
                {
                    // The conversion guarantees four bytes per pixel, which the array length and
                    // the copy rely on: 1280 x 720 gives 3,686,400 bytes.
                    RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    var bytes = new byte[image.Width * image.Height * 4];
                    Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
                    LastCapture = (image.Width, image.Height, bytes);
                    captureRequested = false;
                }
            }
            finally
            {
                // The image is native memory that the garbage collector does not free; the finally
                // releases it even if creating the folder or copying throws.
                RL.UnloadImage(image);
            }
        }

        LastFrameCounts = new RenderCounts(frameDrawCalls, frameTriangles);
        var before = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalSeconds;
    }

    public void SetLight(in LightState light)
    {
        var dir = light.Direction;
        // Intensity scales the directional colour but not the ambient one: a channel of 0.5 at
        // intensity 2 arrives in the shader as 1.
        var col = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        var amb = new Vector3(light.Ambient.r, light.Ambient.g, light.Ambient.b);
        // Instances gathered so far were drawn under the old light, so they must go out before the
        // uniforms change.
        FlushBatches();
        foreach (var s in (ReadOnlySpan<Shader>)[instancedShader, sphereShader])
        {
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "lightDir"), &dir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "lightColor"), &col, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "ambient"), &amb, ShaderUniformDataType.Vec3);
        }
    }

    public void BeginCamera(in CameraPass pass)
    {
        if (inCamera)
        {
            EndCamera();
        }

        // Sends queued 2D drawing while its own matrices and viewport still apply.
        Rlgl.DrawRenderBatchActive();
        batchTexture = 0;
        // An open camera has been ended above, so these are the matrices from outside any pass;
        // EndCamera puts them back.
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        var vp = pass.Viewport;
        int x = (int)MathF.Round(vp.x), y = (int)MathF.Round(vp.y), w = (int)MathF.Round(vp.width), h = (int)MathF.Round(vp.height);
        Rlgl.Viewport(x, y, w, h);
        if (pass.Clear is ClearFlags.SolidColor or ClearFlags.Skybox or ClearFlags.Depth)
        {
            // Only part of the window needs the scissor: a whole-window clear stays on the fast path.
            var whole = x <= 0 && y <= 0 && x + w >= Rlgl.GetFramebufferWidth() && y + h >= Rlgl.GetFramebufferHeight();
            // An OpenGL clear ignores the viewport but obeys the scissor. A 640-wide viewport at x
            // 0 in a 1280-wide framebuffer gives x + w = 640, so it is not whole, and without the
            // scissor the clear would wipe the other half too.
            if (!whole)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
            }

            if (pass.Clear == ClearFlags.Depth)
            {
                ClearDepthOnly();
            }
            else
            {
                var (r, g, b, a) = pass.Background.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
            }

            Rlgl.DisableScissorTest();
        }

        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceFront);
        this.pass = pass;
        SetSightUniforms(pass);
        inCamera = true;
    }

    public void EndCamera()
    {
        if (!inCamera)
        {
            return;
        }

        // Must run before any state is restored: the waiting instances need this camera's
        // matrices, viewport, cull face and depth test. The batch flush after it does the same for
        // zero-width lines queued in raylib.
        FlushBatches();
        Rlgl.DrawRenderBatchActive();
        batchTexture = 0;
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        inCamera = false;
        StartRasterising();
    }

    public void DrawBox(in Matrix4x4 model, EColor color, TextureHandle texture = default) => DrawOrBatch(0, model, color, texture);

    public void DrawSphere(in Matrix4x4 model, EColor color, TextureHandle texture = default)
    {
        // An opaque sphere that passes the shape and distance test goes on a quad with the sphere
        // shader. Translucent ones, and those that fail the test, use a mesh.
        if (color.a >= 0.999f && CanCastAt(model))
        {
            DrawOrBatch(ImpostorBatch, model, color, texture);
            return;
        }

        var pixels = ProjectedDiameter(model);
        // A sphere 20 pixels across takes the small mesh, one of 30 the medium mesh, and one of 48
        // or more the fine mesh, kind 1.
        DrawOrBatch(pixels < SmallSpherePixels ? SmallSphereBatch : pixels < MediumSpherePixels ? MediumSphereBatch : 1, model, color, texture);
    }

    public void DrawPlane(in Matrix4x4 model, EColor color, TextureHandle texture = default) => DrawOrBatch(2, model, color, texture);

    public void DrawLine(Vector3 from, Vector3 to, EColor color, float width = 0f)
    {
        if (!inCamera)
        {
            return;
        }

        var d = to - from;
        var length = d.Length();
        // A segment this short has no usable direction, and the division by its length below would
        // blow up.
        if (length < 1e-5f)
        {
            return;
        }

        if (width <= 0f)
        {
            // Meshes gathered so far are drawn before the line is queued. The line itself waits in
            // raylib's batch, which EndCamera flushes at the latest, and it counts as a run with
            // no triangles.
            FlushBatches();
            Batched(LineRun, 0);
            RL.DrawLine3D(from, to, ToRaylib(color));
            return;
        }

        // A flat ribbon along the segment, lying as flat as the segment allows: an unlit square seen
        // from both sides (the box it once was is thinner than a pixel).
        var forward = d / length;
        // Only a hint for the cross product, which would shrink towards zero if up ran along the
        // segment. Within about 8 degrees of vertical, z stands in: a segment along (0, 1, 0) has
        // a dot product of 1, so up becomes z and right becomes (-1, 0, 0).
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        // Recomputed so that all three axes are perpendicular; the hint above need not have been.
        up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        // With row vectors the leftmost step applies first: scale, then turn, then move to the
        // middle. A line from (0, 0, 0) to (4, 0, 0) of width 0.1 scales the unit plane to 0.1 by
        // 4 and centres it at (2, 0, 0).
        var model = Matrix4x4.CreateScale(width, 1f, length) * basis * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        DrawOrBatch(RibbonBatch, model, color, default);
    }

    public void DrawShadowBlob(Vector3 groundCenter, float radius, float strength)
    {
        if (!inCamera)
        {
            return;
        }

        // The unit plane is one across, so it is scaled by the diameter: radius 2 gives a 4 by 4
        // square. M14 then carries the strength, where other kinds carry red; DrawInstanced sets
        // the blob uniform for this list.
        var model = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(groundCenter);
        model.M14 = Math.Clamp(strength, 0f, 1f);
        // Blobs wait with the opaque lists, so a pending translucent run has to be drawn first to
        // keep the call order.
        FlushTranslucentRun();
        batches[BlobBatch].Add(Matrix4x4.Transpose(model));
        opaquePending = true;
    }

    public void BeginOverlay()
    {
        if (inCamera)
        {
            EndCamera();
        }

        Rlgl.DrawRenderBatchActive();
        batchTexture = 0;
        // With culling off, overlay triangles show whichever way their corners wind, so
        // FillTriangle takes them in either order. EndOverlay switches culling on again for the 3D
        // passes.
        Rlgl.DisableBackfaceCulling();
        var lb = Letterbox;
        // From here on, overlay coordinates are design units: with scale 1.5 and offset (0, 60),
        // the point (100, 100) lands on window pixel (150, 210).
        RL.BeginMode2D(new Camera2D { Offset = lb.Offset, Target = Vector2.Zero, Rotation = 0f, Zoom = lb.Scale });
        // Checked again before the first shape, because RequestGlyphs may have called Ensure on
        // the main font since the last overlay.
        SyncShapesTexture();
        clips.Clear();
        inOverlay = true;
    }

    public void EndOverlay()
    {
        if (!inOverlay)
        {
            return;
        }

        // raylib has one scissor rather than a stack, so a single end call is enough however many
        // clips were left pushed.
        if (clips.Count > 0)
        {
            RL.EndScissorMode();
            clips.Clear();
        }

        RL.EndMode2D();
        batchTexture = 0;
        Rlgl.EnableBackfaceCulling();
        inOverlay = false;
    }

    public void FillRect(Rect rect, EColor color)
    {
        if (inOverlay)
        {
            Batched(ShapesTextureId, 2);
            RL.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
        }
    }

    public void FillRoundedRect(Rect rect, float radius, EColor color)
    {
        if (!inOverlay)
        {
            return;
        }

        var r = Roundness(rect, radius);
        // A roundness of 0 is a plain rectangle of two triangles. Otherwise the count is 42: four
        // corners of eight segments make 32, and five body quads make 10.
        Batched(ShapesTextureId, r <= 0f ? 2 : RoundedTriangles);
        if (r <= 0f)
        {
            RL.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRounded(ToRaylib(rect), r, 8, ToRaylib(color));
        }
    }

    public void DrawRectOutline(Rect rect, float thickness, EColor color, float radius = 0f)
    {
        if (!inOverlay)
        {
            return;
        }

        var r = Roundness(rect, radius);
        // A square outline is four bars of two triangles each; a rounded one is counted as twice
        // the filled shape.
        Batched(ShapesTextureId, r <= 0f ? 8 : RoundedTriangles * 2);
        if (r <= 0f)
        {
            RL.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRoundedLinesEx(ToRaylib(rect), r, 8, thickness, ToRaylib(color));
        }
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        if (inOverlay)
        {
            // raylib builds this circle from 36 segments, one triangle each.
            Batched(ShapesTextureId, 36);
            RL.DrawCircleV(center, radius, ToRaylib(color));
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (inOverlay)
        {
            // Counted as a run of the white texture, so a triangle between two boxes that use the
            // font atlas adds to the draw count.
            Batched(white.Id, 1);
            RL.DrawTriangle(a, b, c, ToRaylib(color));
        }
    }

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        if (inOverlay)
        {
            Batched(white.Id, 2);
            RL.DrawLineEx(from, to, thickness, ToRaylib(color));
        }
    }

    public void DrawTexture(TextureHandle texture, Rect dest, Rect source, EColor tint, float rotation = 0f)
    {
        if (!inOverlay || !textures.TryGetValue(texture.Id, out var tex))
        {
            return;
        }

        // A source without width or height means the whole texture.
        var src = source.width == 0f || source.height == 0f ? new Rectangle(0, 0, tex.Width, tex.Height) : ToRaylib(source);
        var origin = new Vector2(dest.width * 0.5f, dest.height * 0.5f);
        // raylib places the origin point at the rectangle's position and turns around it. Shifting
        // by half the size and passing that as origin leaves the picture in place and turns it
        // about its centre: (10, 20, 100, 40) becomes position (60, 40) with origin (50, 20).
        var dst = new Rectangle(dest.x + origin.X, dest.y + origin.Y, dest.width, dest.height);
        Batched(tex.Id, 2);
        RL.DrawTexturePro(tex, src, dst, origin, rotation, ToRaylib(tint));
    }

    public void DrawText(FontHandle font, string text, Vector2 position, float size, EColor color, float spacing = 0f)
    {
        if (!inOverlay || string.IsNullOrEmpty(text))
        {
            return;
        }

        var f = FontFor(font);
        // The order matters: shaping decides which characters are needed, Ensure prepares the font
        // for them, and only then is the atlas texture read, by the sync, the count and the draw.
        var shaped = ArabicShaper.Shape(text);
        f.Ensure(shaped);
        SyncShapesTexture();
        Batched(f.Font.Texture.Id, 2 * VisibleGlyphs(shaped));
        RL.DrawTextEx(f.Font, shaped, position, size, spacing, ToRaylib(color));
    }

    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        // Shapes and prepares the text just as DrawText does, so the measured width belongs to the
        // string that is drawn. It needs no open overlay.
        var f = FontFor(font);
        var shaped = ArabicShaper.Shape(text);
        f.Ensure(shaped);
        return RL.MeasureTextEx(f.Font, shaped, size, spacing);
    }

    public void PushClip(Rect rect)
    {
        if (!inOverlay)
        {
            return;
        }

        var r = clips.Count > 0 ? Rect.Intersect(clips.Peek(), rect) : rect;
        clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (!inOverlay || clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        // raylib flushes its batch when the scissor changes, so the next draw starts a new run.
        batchTexture = 0;
        // The outer clip has to be set again, since raylib does not remember it.
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    public FontHandle LoadFont(string? nameOrPath, int baseSize = 48)
    {
        if (nameOrPath is null)
        {
            return FontHandle.Default;
        }

        // The name is tried as a path first and then in each default folder in turn; the first
        // file that exists wins.
        var path = File.Exists(nameOrPath) ? nameOrPath : FontCatalog.DefaultFolders().Select(d => Path.Combine(d, nameOrPath)).FirstOrDefault(File.Exists);
        if (path is null)
        {
            Debug.LogWarning($"font {nameOrPath} not found in the font folders; the default font is used");
            return FontHandle.Default;
        }

        // Base sizes are held between 8 and 128, so 200 becomes 128. Loading the same file twice
        // adds a second font with its own handle.
        fonts.Add(new RaylibFont(catalog, path, Math.Clamp(baseSize, 8, 128)));
        return new FontHandle(fonts.Count - 1);
    }

    public void RequestGlyphs(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            // Prepares the main font ahead of drawing, with the text shaped as DrawText will shape
            // it. Other fonts are prepared when they measure or draw.
            fonts[0].Ensure(ArabicShaper.Shape(text));
        }
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The native loader gets a bare pointer and cannot see the span's length, so a short
        // buffer must be refused here: 64 x 64 needs 16,384 bytes. Extra bytes are accepted and
        // not read.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            Debug.LogWarning($"texture of {width} x {height} needs {width * height * 4} bytes, got {rgba.Length}; not created");
            return TextureHandle.None;
        }

        uint id;
        fixed (byte* p = rgba)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (id == 0)
        {
            return TextureHandle.None;
        }

        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return Keep(tex);
    }

    public TextureHandle LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"texture file {path} not found");
            return TextureHandle.None;
        }

        var tex = RL.LoadTexture(path);
        if (tex.Id == 0)
        {
            Debug.LogWarning($"texture file {path} could not be read");
            return TextureHandle.None;
        }

        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return Keep(tex);
    }

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encoded)
    {
        // raylib reads the size first and crashes on nothing at all; a header check keeps bad bytes out.
        if (!Png.TryReadSize(encoded, out _, out _))
        {
            Debug.LogWarning($"picture of {encoded.Length} bytes is no PNG; no texture");
            return TextureHandle.None;
        }

        var image = RL.LoadImageFromMemory(".png", encoded.ToArray());
        // raylib reports a failed decode as an image without size rather than by throwing.
        if (image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            Debug.LogWarning($"picture of {encoded.Length} bytes could not be decoded");
            return TextureHandle.None;
        }

        var tex = RL.LoadTextureFromImage(image);
        // The pixels now live in the OpenGL texture, so the decoded copy is freed at once, whether
        // or not the upload worked.
        RL.UnloadImage(image);
        if (tex.Id == 0)
        {
            return TextureHandle.None;
        }

        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return Keep(tex);
    }

    public void ReleaseTexture(TextureHandle texture)
    {
        // Removing the entry first makes a second release, or an unknown handle, do nothing. Later
        // overlay draws with the handle are skipped, and later 3D draws fall back to plain colour.
        if (textures.Remove(texture.Id, out var tex))
        {
            RL.UnloadTexture(tex);
        }
    }

    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The path is only noted here; EndFrame writes the file. A second call before then
        // replaces the first path, and the returned true means the request was taken, not that the
        // file exists.
        pendingScreenshot = path;
        return true;
    }

    /// <summary>
    /// Deletes OpenGL objects, so it has to run while the window and its context are still open. A
    /// second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var t in textures.Values)
        {
            RL.UnloadTexture(t);
        }

        textures.Clear();
        // raylib's shapes may still point at the main font's atlas, so they are moved to the
        // default texture before the fonts are disposed.
        RL.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        shapesTexture = 0;
        foreach (var f in fonts)
        {
            f.Dispose();
        }

        fonts.Clear();
        RL.UnloadMesh(cube);
        RL.UnloadMesh(sphere);
        RL.UnloadMesh(plane);
        RL.UnloadMesh(smallSphere);
        RL.UnloadMesh(mediumSphere);
        RL.UnloadMesh(quad);
        RL.UnloadShader(instancedShader);
        RL.UnloadShader(sphereShader);
    }

    private static float Roundness(Rect rect, float radius)
    {
        var shortSide = MathF.Min(rect.width, rect.height);
        // raylib wants the radius as a share of half the shorter side: radius 10 on 100 x 40 gives
        // 20 / 40 = 0.5, and radius 30 is held at 1, which is a pill. An empty rectangle gives 0
        // and avoids dividing by zero.
        return shortSide <= 0f || radius <= 0f ? 0f : Math.Clamp(radius * 2f / shortSide, 0f, 1f);
    }

    private static Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    // llvmpipe rasterises only what is flushed: handing over the 3D pass lets its threads draw it
    // while the overlay is still being built, instead of all at the swap.
    private void StartRasterising()
    {
        // After one failed lookup of the library or function it is not tried again. Drawing stays
        // correct without the flush, as the swap completes it anyway.
        if (flushMissing)
        {
            return;
        }

        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            flushMissing = true;
        }
    }

    private void ClearDepthOnly()
    {
        // Likewise tried until it first fails, so the warning below appears once rather than with
        // every camera.
        if (depthClearMissing)
        {
            return;
        }

        try
        {
            glClear(GlDepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthClearMissing = true;
            Debug.LogWarning($"depth-only clear is not available here ({e.GetType().Name}); cameras that clear depth only draw over earlier ones' depth");
        }
    }

    private void DrawOrBatch(int kind, in Matrix4x4 model, EColor color, TextureHandle texture)
    {
        if (!inCamera)
        {
            return;
        }

        // Opaque meshes are drawn in one instanced call per shape and texture (one draw per object
        // costs far more than its vertices). Translucent ones keep the call order: a run of one shape
        // and texture is one instanced call, drawn before anything else comes.
        var tex = texture.IsValid && textures.TryGetValue(texture.Id, out var found) ? found : white;
        // In an affine row-vector matrix the fourth column is the constant (0, 0, 0, 1), so it has
        // room for the colour: red, green and blue in M14, M24 and M34, alpha in M44. Opaque draws
        // leave M44 as it came. Packing into a copy leaves the caller's matrix alone.
        var m = model;
        m.M14 = Math.Clamp(color.r, 0f, 1f);
        m.M24 = Math.Clamp(color.g, 0f, 1f);
        m.M34 = Math.Clamp(color.b, 0f, 1f);
        if (color.a < 0.999f)
        {
            // A run ends when opaque work is waiting or when the kind or texture changes. Two
            // glass boxes followed by a glass plane send the boxes as one call of two instances,
            // then start a run for the plane.
            if (opaquePending || translucentKind != kind || translucentTexture.Id != tex.Id)
            {
                FlushBatches();
            }

            m.M44 = Math.Clamp(color.a, 0f, 1f);
            translucentKind = kind;
            translucentTexture = tex;
            translucentRun.Add(Matrix4x4.Transpose(m));
            return;
        }

        // The opaque instance is drawn later than this call, so translucent ones that came before
        // it must go out now.
        FlushTranslucentRun();
        (tex.Id == white.Id ? batches[kind] : TexturedBatchFor(kind, tex)).Add(Matrix4x4.Transpose(m));
        opaquePending = true;
    }

    private List<Matrix4x4> TexturedBatchFor(int kind, Texture2D tex)
    {
        // A handful of textures at most are in play at once: a linear search beats hashing here.
        for (var i = 0; i < texturedInUse; i++)
        {
            var b = texturedBatches[i];
            if (b.Kind == kind && b.Texture.Id == tex.Id)
            {
                return b.Instances;
            }
        }

        // Grows the pool when every entry is taken. A reused entry has an empty list, because
        // FlushBatches clears each one before resetting texturedInUse.
        if (texturedInUse == texturedBatches.Count)
        {
            texturedBatches.Add(new TexturedBatch());
        }

        var next = texturedBatches[texturedInUse++];
        next.Kind = kind;
        next.Texture = tex;
        return next.Instances;
    }

    private void SetSightUniforms(in CameraPass pass)
    {
        // The eye, and the way the camera looks, in world space: the spheres' sight lines start there.
        var eye = Matrix4x4.Invert(pass.View, out var toWorld) ? toWorld.Translation : Vector3.Zero;
        // Fallback direction if the camera's matrices cannot be inverted or give no length.
        var dir = Vector3.UnitZ;
        if (Matrix4x4.Invert(pass.View * pass.Projection, out var unproject))
        {
            // Takes the centre of the view at clip depths -1 and 1 back to world space. After the
            // division by W, the line from the first to the second point is the way the camera
            // looks.
            var near = Vector4.Transform(new Vector4(0f, 0f, -1f, 1f), unproject);
            var far = Vector4.Transform(new Vector4(0f, 0f, 1f, 1f), unproject);
            var d = (new Vector3(far.X, far.Y, far.Z) / far.W) - (new Vector3(near.X, near.Y, near.Z) / near.W);
            dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : dir;
        }

        // A perspective projection has 0 in M44 and an orthographic one has 1, which tells the two
        // apart here and in the sphere tests below.
        var ortho = pass.Projection.M44 != 0f ? 1f : 0f;
        RL.SetShaderValue(sphereShader, locEye, &eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sphereShader, locViewDir, &dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sphereShader, locOrtho, &ortho, ShaderUniformDataType.Float);
    }

    // Sight lines find a round sphere only: a stretched one, or one the eye is in or next to, keeps the mesh.
    private bool CanCastAt(in Matrix4x4 model)
    {
        // The length of each matrix row is the scale along that axis; squares are enough for
        // comparing them.
        var x = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        var y = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        var z = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        var largest = MathF.Max(x, MathF.Max(y, z));
        // On squares, 0.998 allows about 0.1 percent difference in scale. Scales of 1, 1 and 0.9
        // give 0.81 against 0.998, so that sphere keeps its mesh, as does one of zero size.
        if (largest <= 0f || MathF.Min(x, MathF.Min(y, z)) < largest * 0.998f)
        {
            return false;
        }

        var depth = Vector3.Transform(model.Translation, pass.View).Z;
        // The mesh has radius 0.5, so the scale is the diameter: a sphere of scale 2 must have its
        // centre more than 2 in front of the eye. Orthographic sight lines do not fan out from the
        // eye, so depth is no concern there.
        return pass.Projection.M44 != 0f || depth > MathF.Sqrt(largest);
    }

    private float ProjectedDiameter(in Matrix4x4 model)
    {
        // Largest axis of the unit sphere's scale, at the depth of its centre.
        var size = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        var depth = Vector3.Transform(model.Translation, pass.View).Z;
        // At or behind the eye the division would give a useless size; the largest value makes
        // DrawSphere choose the fine mesh.
        if (depth <= 0.01f)
        {
            return float.MaxValue;
        }

        // M22 scales height to a range of -1 to 1, two units tall, hence the half. With M22 =
        // 1.732, height 720 and size 1, depth 10 gives about 62 pixels and the fine mesh, while
        // depth 20 gives about 31 and the medium one.
        return pass.Projection.M44 != 0f
            ? size * pass.Projection.M22 * 0.5f * pass.Viewport.height
            : size * pass.Projection.M22 / depth * 0.5f * pass.Viewport.height;
    }

    private void FlushBatches()
    {
        FlushTranslucentRun();
        if (!opaquePending)
        {
            return;
        }

        opaquePending = false;
        for (var k = 0; k < batches.Length; k++)
        {
            var list = batches[k];
            if (list.Count == 0)
            {
                continue;
            }

            DrawInstanced(k, list, k == BlobBatch, white);
            // Cleared rather than replaced, so the list keeps its capacity for the next batch.
            list.Clear();
        }

        for (var i = 0; i < texturedInUse; i++)
        {
            var b = texturedBatches[i];
            DrawInstanced(b.Kind, b.Instances, false, b.Texture);
            b.Instances.Clear();
        }

        texturedInUse = 0;
    }

    private void FlushTranslucentRun()
    {
        if (translucentRun.Count == 0)
        {
            return;
        }

        DrawInstanced(translucentKind, translucentRun, false, translucentTexture);
        translucentRun.Clear();
        // No kind is -1, so the next translucent draw cannot match the finished run and starts a
        // new one.
        translucentKind = -1;
    }

    private void DrawInstanced(int kind, List<Matrix4x4> list, bool blobs, Texture2D texture)
    {
        var blob = blobs ? 1f : 0f;
        // Ribbons stand for lines and keep their plain colour; other kinds are lit.
        var lit = kind == RibbonBatch ? 0f : 1f;
        var textured = texture.Id == white.Id ? 0f : 1f;
        RL.SetShaderValue(instancedShader, locBlob, &blob, ShaderUniformDataType.Float);
        RL.SetShaderValue(instancedShader, locBatchLit, &lit, ShaderUniformDataType.Float);
        RL.SetShaderValue(instancedShader, locBatchTextured, &textured, ShaderUniformDataType.Float);
        var impostor = kind == ImpostorBatch;
        if (impostor)
        {
            RL.SetShaderValue(sphereShader, locSphereTextured, &textured, ShaderUniformDataType.Float);
        }

        var material = impostor ? sphereMaterial : instancedMaterial;
        // Maps points to native memory shared with the stored material, so the texture set here
        // stays until the next call. It must therefore be set each time, white included.
        material.Maps[0].Texture = texture;
        // A view of the list's own storage, which saves a copy. It holds only while the list is
        // not changed, so callers clear the list after this method returns.
        var span = CollectionsMarshal.AsSpan(list);
        // Ribbons and sphere quads are flat and may face either way, so both sides are drawn;
        // culling comes back on straight afterwards for the closed meshes.
        var twoSided = kind == RibbonBatch || impostor;
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        fixed (Matrix4x4* p = span)
        {
            RL.DrawMeshInstanced(batchMeshes[kind], material, p, span.Length);
        }

        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        frameDrawCalls++;
        // Widened before multiplying so that large batches do not overflow an int: 100 cubes of 12
        // triangles add 1,200.
        frameTriangles += (long)batchMeshes[kind].TriangleCount * span.Length;
    }

    private void ApplyClip(Rect design)
    {
        batchTexture = 0;
        var w = Letterbox.DesignToWindow(design);
        // The scissor takes whole window pixels and ignores the 2D camera, so the design rectangle
        // is converted first. Position rounds down and size rounds up: x 10.4 and width 50.2
        // become 10 and 51.
        RL.BeginScissorMode((int)MathF.Floor(w.x), (int)MathF.Floor(w.y), (int)MathF.Ceiling(w.width), (int)MathF.Ceiling(w.height));
    }

    // Rectangles, rounded ones and circles take raylib's shapes texture: the white texel of the main
    // font's atlas, so that the labels and the boxes under them stay one run of one texture.
    private uint ShapesTextureId => shapesTexture != 0 ? shapesTexture : white.Id;

    private void SyncShapesTexture()
    {
        var f = fonts[0];
        if (f.WhiteTexel is { } texel)
        {
            // The texture changes when the atlas is rebuilt under a new id; otherwise raylib
            // already has the right one and nothing is set.
            if (f.Font.Texture.Id != shapesTexture)
            {
                RL.SetShapesTexture(f.Font.Texture, texel);
                shapesTexture = f.Font.Texture.Id;
            }
        }
        else if (shapesTexture != 0)
        {
            RL.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            shapesTexture = 0;
        }
    }

    // raylib's 2D batch issues one draw per run of one texture until it is flushed.
    private void Batched(uint texture, int triangles)
    {
        // Only counts, drawing nothing. Two boxes and a label on the same atlas make one call; a
        // picture after them makes two, and another box three.
        if (texture != batchTexture)
        {
            frameDrawCalls++;
            batchTexture = texture;
        }

        frameTriangles += triangles;
    }

    private static int VisibleGlyphs(string text)
    {
        var n = 0;
        foreach (var ch in text)
        {
            // A surrogate pair is one glyph, so its low half is skipped, and blanks draw nothing.
            // "A B" gives 2, which DrawText counts as four triangles.
            if (!char.IsWhiteSpace(ch) && !char.IsLowSurrogate(ch))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The cast turns a negative id into a huge number, so one comparison rejects both ends: -1
    /// becomes 4294967295 and falls back to the main font.
    /// </summary>
    private RaylibFont FontFor(FontHandle handle) => (uint)handle.Id < (uint)fonts.Count ? fonts[handle.Id] : fonts[0];

    private TextureHandle Keep(Texture2D tex)
    {
        // Ids count up from 1 and a released one is not handed out again, so an old handle finds
        // nothing instead of another texture.
        var handle = new TextureHandle(nextTextureId++, tex.Width, tex.Height);
        textures[handle.Id] = tex;
        return handle;
    }

    /// <summary>
    /// A class rather than a struct, so that changes made through the pool reach the stored entry.
    /// Kind and Texture are rewritten on each reuse, while Instances stays the same list.
    /// </summary>
    private sealed class TexturedBatch
    {
        public int Kind;
        public Texture2D Texture;
        public readonly List<Matrix4x4> Instances = [];
    }
}
