using Content.Media;
using Platform.Graphics;
using Platform.Media.Video;
using Platform.Video;

namespace Platform.Media.Tests.Video;

/// <summary>The real decoder swapping frames into textures: it must never write a buffer a texture owns.</summary>
[Collection(MediaCollection.Name)]
public sealed class VideoStreamBufferTests(MediaFixture media)
{
    [Fact]
    public void A_frame_swapped_into_a_texture_stays_as_decoded_while_the_worker_goes_on()
    {
        using var stream = OpenCvVideoStream.Open(media.Silent, 0, () => Task.FromResult<IReadOnlyList<string>>([]));
        var (width, height) = (stream.Info.Width, stream.Info.Height);
        // Two textures take frames in turn, so one holds its frame while the worker decodes the next
        // ones into the buffers the other gave back.
        Texture[] textures = [new(width, height), new(width, height)];
        var held = new byte[width * height * 4];
        for (var frame = 0; frame < stream.Info.FrameCount; frame++)
        {
            var texture = textures[frame % 2];
            var other = textures[(frame + 1) % 2];
            VideoFrameStamp? stamp = null;
            Assert.True(SpinWait.SpinUntil(() => (stamp = stream.TakeFrame(frame, texture)) is not null, TimeSpan.FromSeconds(10)), $"frame {frame} never came");

            Assert.Equal(frame, stamp!.Value.Index);
            Assert.Equal(frame, FrameCode.Read(texture.Pixels, width, height));
            if (frame > 0)
                Assert.True(held.AsSpan().SequenceEqual(other.Pixels), $"frame {frame - 1} was written over while shown");
            texture.Pixels.CopyTo(held, 0);
        }
        Assert.Equal(0, stream.DroppedFrames);
    }
}
