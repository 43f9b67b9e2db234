/*
 * Moves HeadlessAudioBackend along with Tick, in seconds, so a voice runs out only once enough
 * time has been ticked. The handle returned by Play is the key for asking about, pausing or
 * stopping a voice.
 */
using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

/// <summary>The silent timeline hands ended voices out again; behind a real output it keeps no log.</summary>
[Tier(TestTier.Pure)]
public sealed class HeadlessAudioBackendTests
{
    [Fact]
    public void A_voice_handed_out_again_starts_fresh_and_an_old_handle_stays_over()
    {
        var backend = new HeadlessAudioBackend();
        var clip = AudioClip.Get("HIT");
        var first = backend.Play(clip, new VoiceSettings(1f, 1f, false, AudioChannel.Effects));
        backend.Tick(clip.length / 2f);
        // Leaves the first voice halfway through and paused, the two pieces of state that the next
        // voice must not inherit.
        backend.Pause(first);
        backend.Stop(first);

        var second = backend.Play(clip, new VoiceSettings(1f, 1f, false, AudioChannel.Effects));

        Assert.True(backend.IsPlaying(second));
        Assert.Equal(0f, backend.GetTime(second));
        // The old handle must not answer for the new voice, even where its place is used again.
        Assert.False(backend.IsPlaying(first));
        backend.Tick(clip.length + 0.1f);
        Assert.False(backend.IsPlaying(second));
        Assert.Equal(0, backend.VoiceCount);
    }

    [Fact]
    public void Without_its_log_the_timeline_still_plays_and_ends_voices()
    {
        var backend = new HeadlessAudioBackend(keepLog: false);
        var clip = AudioClip.Get("HIT");
        var voice = backend.Play(clip, new VoiceSettings(1f, 1f, false, AudioChannel.Effects));

        Assert.True(backend.IsPlaying(voice));
        Assert.Empty(backend.Started);
        backend.Tick(clip.length + 0.1f);
        Assert.False(backend.IsPlaying(voice));
    }
}
