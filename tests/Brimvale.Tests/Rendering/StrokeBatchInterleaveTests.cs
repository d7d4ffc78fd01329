using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Desktop.Rendering;
using CsCheck;
using RColor = Raylib_cs.Color;

namespace Brimvale.Tests.Rendering;

// Figures built ahead are queued where they lie and only copied out at the flush: they must come out exactly
// where they were queued among the batch's own shapes, or a figure is drawn over what should cover it.
public class StrokeBatchInterleaveTests
{
    // a vertex that says which queuing it came from and where in it
    private static StrokeVertex Mark(int add, int index) =>
        new(new Vector2(add, index), Vector3.Zero, 0f, 0f, 0f, new RColor(0, 0, 0, 255));

    [Fact]
    public void Borrowed_runs_come_out_where_they_were_queued_among_the_batch_s_own_vertices()
    {
        // each step queues either own vertices (true) or a borrowed run (false) of that many vertices
        Gen.Select(Gen.Bool, Gen.Int[0, 9]).Array[0, 20].Sample(steps =>
        {
            var own = new List<StrokeVertex>();
            var runs = new List<StrokeBatch.Borrowed>();
            var expected = new List<StrokeVertex>();
            for (int k = 0; k < steps.Length; k++)
            {
                var (isOwn, count) = steps[k];
                var vertices = Enumerable.Range(0, count).Select(i => Mark(k, i)).ToArray();
                expected.AddRange(vertices);
                if (isOwn) own.AddRange(vertices);
                // a borrowed array may be longer than the run it holds
                else runs.Add(new StrokeBatch.Borrowed { Vertices = [.. vertices, Mark(-1, -1)], Count = count, At = own.Count });
            }
            var into = new StrokeVertex[expected.Count + 1];
            int n = StrokeBatch.Interleave(own.ToArray(), runs.ToArray(), MemoryMarshal.AsBytes(into.AsSpan()));
            Assert.Equal(expected.Count, n);
            Assert.Equal(expected.Select(v => v.Position), into[..n].Select(v => v.Position));
        });
    }
}
