using Brimvale.Desktop.Rendering;
using CsCheck;

namespace Brimvale.Tests.Rendering;

// The ring hands the renderer vertices it reads some time after the draw that names them. Writing a vertex again
// before the renderer has passed a fence set after it was last written changes a shape under the renderer (a torn
// figure); waiting in the middle of a frame stalls the drawing thread on the driver's. The stand-in renderer below
// is as slow as it may be: it has read nothing until a fence is waited for.
public class MappedVertexRingTests
{
    private const int Stride = 4;

    private sealed class LaggingRenderer : IVertexStorage
    {
        private readonly byte[] _memory;
        private readonly List<long> _fenceTimes = [0];
        // per vertex, when it was last written (in writes counted from 1); 0 never
        public readonly long[] WrittenAt;
        public long Time;
        // every write up to this time has been read
        public long Passed;
        public int Waits, LiveFences;

        public LaggingRenderer(int capacity)
        {
            _memory = new byte[capacity * Stride];
            WrittenAt = new long[capacity];
        }

        public Span<byte> Memory => _memory;

        public nint SetFence()
        {
            _fenceTimes.Add(Time);
            LiveFences++;
            return _fenceTimes.Count - 1;
        }

        public void Wait(nint fence)
        {
            Waits++;
            Passed = Math.Max(Passed, _fenceTimes[(int)fence]);
        }

        public void DeleteFence(nint fence) => LiveFences--;

        public void Dispose() { }
    }

    private static readonly Gen<int[][]> Frames =
        Gen.Int[1, 60].Array[1, 12].Array[1, 40];

    [Fact]
    public void No_vertex_is_written_over_before_the_renderer_has_passed_it_and_frames_that_fit_never_wait_midway()
    {
        const int capacity = 400;
        Frames.Sample(frames =>
        {
            var gpu = new LaggingRenderer(capacity);
            using var ring = new MappedVertexRing(gpu, capacity, Stride);
            var run = new byte[60 * Stride];
            int largest = 0;
            foreach (var frame in frames)
            {
                ring.MarkFrame();
                int waitsAtStart = gpu.Waits;
                // a frame no larger than half again the largest before it, in a ring that holds three of those, is planned for
                bool fits = largest <= capacity / 3 && frame.Sum() <= largest + largest / 2;
                foreach (int count in frame)
                {
                    Assert.True(ring.Write(run.AsSpan(0, count * Stride), out int first));
                    Assert.InRange(first, 0, capacity - count);
                    for (int v = first; v < first + count; v++)
                    {
                        Assert.True(gpu.WrittenAt[v] <= gpu.Passed,
                            $"vertex {v} written again while the renderer may still read it (written at {gpu.WrittenAt[v]}, passed {gpu.Passed})");
                        gpu.WrittenAt[v] = ++gpu.Time;
                    }
                }
                largest = Math.Max(largest, frame.Sum());
                if (fits) Assert.Equal(waitsAtStart, gpu.Waits);
            }
            // fences are let go of as they are passed: a long run keeps a handful, not one a frame
            Assert.InRange(gpu.LiveFences, 0, 16);
        });
    }

    [Fact]
    public void A_run_larger_than_the_ring_or_not_whole_vertices_is_refused_and_writes_nothing()
    {
        var gpu = new LaggingRenderer(10);
        using var ring = new MappedVertexRing(gpu, 10, Stride);
        Assert.False(ring.Write(new byte[11 * Stride], out _));
        Assert.False(ring.Write(new byte[Stride + 1], out _));
        Assert.Equal(0, ring.Cursor);
        Assert.True(ring.Write(new byte[10 * Stride], out int first));
        Assert.Equal(0, first);
    }
}
