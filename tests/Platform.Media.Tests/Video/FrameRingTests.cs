/*
 * Checks how a ring of pixel buffers passes decoded frames to a texture by exchanging arrays.
 * Decode fills a free slot with the frame's number and publishes it, then Take swaps a due frame
 * into the texture, so the first pixel byte tells which frame is shown. The ring and texture are
 * fields, and xUnit builds a new instance per test case, so each case starts with nothing decoded.
 */
using Platform.Graphics;
using Platform.Media.Video;

namespace Platform.Media.Tests.Video;

/// <summary>The ring driven from one thread, playing the worker's part by hand.</summary>
public sealed class FrameRingTests
{
    private const int Slots = 3;
    private readonly Texture _texture = new(2, 2);
    /// <summary>
    /// 16 bytes a slot, four for each pixel of the 2×2 texture, because whole arrays change places
    /// between the two.
    /// </summary>
    private readonly FrameRing _ring = new(Slots, 2 * 2 * 4);

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void The_newest_due_frame_is_swapped_in_and_older_ones_count_as_dropped(int decoded, long dropped)
    {
        // With three decoded, frames 0, 1 and 2 fill the three slots; Take(2) shows 2 and counts 0
        // and 1 as dropped.
        for (var sequence = 0; sequence < decoded; sequence++)
            Decode(sequence);

        var stamp = _ring.Take(decoded - 1, _texture);

        Assert.Equal(decoded - 1, stamp?.Sequence);
        Assert.Equal(decoded - 1, _texture.Pixels[0]);
        Assert.Equal(1, _texture.Version);
        Assert.Equal(dropped, _ring.Dropped);
    }

    [Fact]
    public void The_worker_only_ever_gets_buffers_the_texture_gave_up()
    {
        // Arrays hash by reference, so this set holds buffer identities, not contents.
        var buffers = _ring.Slots.Select(slot => slot.Pixels).Append(_texture.Pixels).ToHashSet();
        for (var sequence = 0; sequence < 50; sequence++)
        {
            // Two frames ahead, then one taken: every slot goes through the texture many times.
            Decode(sequence);
            if (sequence % 2 == 0)
                continue;
            var owned = _texture.Pixels;
            Assert.NotNull(_ring.Take(sequence, _texture));

            Assert.DoesNotContain(_ring.Slots, slot => ReferenceEquals(slot.Pixels, _texture.Pixels));
            Assert.Contains(_ring.Slots, slot => ReferenceEquals(slot.Pixels, owned));
            Assert.Equal(sequence, _texture.Pixels[0]);
            // The ring's buffers and the texture's first one circulate; none is made per frame.
            Assert.Contains(_texture.Pixels, buffers);
        }
    }

    [Fact]
    public void Nothing_due_leaves_the_texture_alone()
    {
        Decode(0);
        _ring.Take(0, _texture);
        Decode(1);
        var shown = _texture.Pixels;

        Assert.Null(_ring.Take(0, _texture));

        Assert.Same(shown, _texture.Pixels);
        Assert.Equal(1, _texture.Version);
    }

    [Fact]
    public void A_seek_throws_away_decoded_frames_unseen_and_the_texture_keeps_its_picture()
    {
        Decode(0);
        Decode(1);
        _ring.Seek(40);
        var shown = _texture.Pixels;

        Assert.Null(_ring.Take(5, _texture));
        Assert.Same(shown, _texture.Pixels);
        // The worker receives the seek target in place of a slot; picking it up here lets the next
        // Decode get a buffer again.
        Assert.Null(_ring.WaitForWork(idle: false, out var seek, out _));
        Assert.Equal(40, seek);

        Decode(0);
        Assert.Equal(0, _ring.Take(0, _texture)?.Sequence);
        Assert.Equal(1, _texture.Version);
    }

    /// <summary>What the worker does for one frame: take a free buffer, fill it, publish it.</summary>
    private void Decode(int sequence)
    {
        var slot = _ring.WaitForWork(idle: false, out _, out var current);
        Assert.NotNull(slot);
        Assert.NotSame(_texture.Pixels, slot.Pixels);
        slot.Pixels.AsSpan().Fill((byte)sequence);
        _ring.Publish(slot, current, sequence, sequence);
    }
}
