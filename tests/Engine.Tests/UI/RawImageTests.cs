/*
 * Follows a picture from encoded PNG bytes to a draw call, and checks that unusable bytes yield no
 * texture. The first two tests ask a texture for its handle directly and look at what the headless
 * backend has recorded. The last one goes through a UI frame with a recorder as the backend, so it
 * covers the raw image component as well.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>Pictures from encoded bytes: the PNG header's size, the headless record, and a raw image drawing its engine texture.</summary>
[Tier(TestTier.Host)]
public sealed class RawImageTests
{
    [Fact]
    public void An_encoded_picture_keeps_its_size_and_the_headless_backend_records_its_texture()
    {
        // Encode takes four bytes a pixel, hence 36 * 16 * 4 zero bytes.
        var png = Png.Encode(36, 16, new byte[36 * 16 * 4]);
        Assert.True(Png.TryReadSize(png, out var w, out var h));
        Assert.Equal((36, 16), (w, h));

        var backend = new HeadlessRenderBackend();
        var texture = Texture2D.FromImageBytes(png);
        var handle = texture.GetHandle(backend);

        Assert.True(handle.IsValid);
        Assert.Equal((36, 16), (texture.width, texture.height));
        Assert.Equal([handle], backend.PictureTextures);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_png_give_no_texture(byte[] bytes)
    {
        var backend = new HeadlessRenderBackend();

        Assert.False(Png.TryReadSize(bytes, out _, out _));
        // Bad bytes do not throw: a texture object still comes back, and the failure shows in its
        // invalid handle.
        Assert.False(Texture2D.FromImageBytes(bytes).GetHandle(backend).IsValid);
        Assert.Empty(backend.PictureTextures);
    }

    [Fact]
    public void A_raw_image_draws_its_picture_and_nothing_once_the_picture_is_taken_away()
    {
        using var f = new UIFixture();
        // From this namespace, Graphics resolves to Engine.Tests.Graphics before the imported
        // Engine.Graphics is considered.
        var recorder = new Graphics.RecordingBackend();
        f.UI.Backend = recorder;
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var image = UIBuilder.CreateRect(canvas.transform, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(360f, 160f)).gameObject.AddComponent<RawImage>();
        image.source = Texture2D.FromImageBytes(Png.Encode(2, 2, new byte[16]));

        f.Frames();
        Assert.Single(recorder.Log, l => l == "texture");

        image.source = null;
        f.Frames();
        // The log keeps growing over both frames, so a count still at one means the second frame
        // added no texture; the two overlay entries show that it was drawn.
        Assert.Single(recorder.Log, l => l == "texture");
        Assert.Equal(2, recorder.Log.Count(l => l == "overlay"));
    }
}
