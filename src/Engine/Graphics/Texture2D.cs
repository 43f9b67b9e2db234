namespace Engine.Graphics;

/// <summary>A texture made in code (pixels set, then applied), loaded from a file or decoded from picture bytes; the backend copy is made on first draw.</summary>
public class Texture2D : EngineObject
{
    private readonly Color[]? pixels;
    private readonly string? path;
    private readonly byte[]? encoded;
    private readonly Func<byte[]?>? loader;
    private readonly bool loaderGivesPixels;
    private IRenderBackend? uploadedTo;
    private TextureHandle handle;
    private bool dirty = true;

    /// <summary>A texture of the given size, white until set.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.white);
    }

    private Texture2D(string path)
    {
        this.path = path;
        name = Path.GetFileNameWithoutExtension(path);
    }

    private Texture2D(byte[] encoded, string name)
    {
        this.encoded = encoded;
        this.name = name;
    }

    private Texture2D(Func<byte[]?> loader, bool pixels, int width, int height, string name)
    {
        this.loader = loader;
        loaderGivesPixels = pixels;
        this.width = width;
        this.height = height;
        this.name = name;
    }

    /// <summary>A texture of a known size whose picture bytes (PNG) are made or read when it is first drawn; a loader returning null is asked again on the next draw.</summary>
    public static Texture2D FromLoader(Func<byte[]?> loader, int width, int height, string name = "picture")
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        return new Texture2D(loader, pixels: false, width, height, name);
    }

    /// <summary>
    /// A texture of a known size whose RGBA texels (rows top to bottom) are made elsewhere, such as on a worker
    /// thread; a loader returning null is asked again on the next draw, so no frame waits for them.
    /// </summary>
    public static Texture2D FromPixelLoader(Func<byte[]?> rgba, int width, int height, string name = "picture")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        return new Texture2D(rgba, pixels: true, width, height, name);
    }

    /// <summary>A texture read from an image file when first drawn.</summary>
    public static Texture2D FromFile(string path) => new(path);

    /// <summary>A texture decoded from picture bytes (PNG) when first drawn; bytes that are no picture draw nothing.</summary>
    public static Texture2D FromImageBytes(byte[] encoded, string name = "picture")
    {
        ArgumentNullException.ThrowIfNull(encoded);
        return new Texture2D(encoded, name);
    }

    /// <summary>Width in texels (0 for a file or picture-bytes texture until it is first drawn).</summary>
    public int width { get; private set; }

    /// <summary>Height in texels.</summary>
    public int height { get; private set; }

    /// <summary>Sets one texel (x from the left, y from the bottom); takes effect after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (pixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }

        pixels[((height - 1 - y) * width) + x] = color;
    }

    /// <summary>Reads one texel (x from the left, y from the bottom).</summary>
    public Color GetPixel(int x, int y) =>
        pixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height ? Color.clear : pixels[((height - 1 - y) * width) + x];

    /// <summary>Sets every texel, rows bottom to top as <see cref="SetPixel"/> counts them.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (pixels is null)
        {
            return;
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                if (i < colors.Length)
                {
                    SetPixel(x, y, colors[i]);
                }
            }
        }
    }

    /// <summary>Marks the texels for upload on the next draw.</summary>
    public void Apply() => dirty = true;

    /// <summary>The backend's copy, uploaded (again) when needed.</summary>
    public TextureHandle GetHandle(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!ReferenceEquals(uploadedTo, backend) || dirty)
        {
            // A loader whose picture is still being made says so with null: nothing is drawn until a later frame.
            var loaded = loader?.Invoke();
            if (loader is not null && loaded is null)
            {
                return TextureHandle.None;
            }

            if (handle.IsValid && ReferenceEquals(uploadedTo, backend))
            {
                backend.ReleaseTexture(handle);
            }

            handle = pixels is not null ? backend.CreateTexture(width, height, ToBytes())
                : encoded is not null ? backend.LoadTexture(encoded)
                : loaded is not null ? (loaderGivesPixels ? backend.CreateTexture(width, height, loaded) : backend.LoadTexture(loaded))
                : backend.LoadTexture(path!);
            if (pixels is null && handle.IsValid)
            {
                width = handle.Width;
                height = handle.Height;
            }

            uploadedTo = backend;
            dirty = false;
        }

        return handle;
    }

    private byte[] ToBytes()
    {
        var bytes = new byte[pixels!.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            bytes[i * 4] = r;
            bytes[(i * 4) + 1] = g;
            bytes[(i * 4) + 2] = b;
            bytes[(i * 4) + 3] = a;
        }

        return bytes;
    }
}
