using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Diagnostics;

/// <summary>The profiler's totals are process-wide, so nothing else may step a host while it measures.</summary>
[CollectionDefinition("frame profiler", DisableParallelization = true)]
public sealed class FrameProfilerCollection;

[Collection("frame profiler")]
public class FrameProfilerTests
{
    private const int Size = 4000;

    // A name with "Refresh" in it puts a component's callbacks in that phase; the others here are in Other.
    private sealed class RefreshSpender : Component
    {
        public static object? Kept;
        protected override void Tick() => Kept = new byte[Size];
    }

    private sealed class PhysicsSpender : Component
    {
        public static object? Kept;
        protected override void Tick()
        {
            var outer = FrameProfiler.Enter(FrameProfiler.Phase.Physics);
            Kept = new byte[2 * Size];
            FrameProfiler.Leave(outer);
            Kept = new byte[Size / 2];
        }
    }

    private sealed class Quiet : Component
    {
        protected override void Tick() { }
    }

    [Fact]
    public void Interleaved_callbacks_and_nested_phases_are_charged_to_their_own_phase()
    {
        var h = new HeadlessHost();
        // Mixed, so that the walk changes phase at every other component.
        for (int i = 0; i < 3; i++)
        {
            h.Host.CreateObject("r" + i).AddComponent<RefreshSpender>();
            h.Host.CreateObject("p" + i).AddComponent<PhysicsSpender>();
            h.Host.CreateObject("q" + i).AddComponent<Quiet>();
        }
        h.StepFrames(3);
        try
        {
            FrameProfiler.Enabled = true;
            h.Step();
            FrameProfiler.Flush();
            // Each array is its length plus a small header; a misplaced charge would move thousands of bytes.
            AssertAbout(3 * Size, FrameProfiler.Bytes(FrameProfiler.Phase.Refresh));
            AssertAbout(3 * 2 * Size, FrameProfiler.Bytes(FrameProfiler.Phase.Physics));
            AssertAbout(3 * Size / 2, FrameProfiler.Bytes(FrameProfiler.Phase.Other));
            Assert.Equal(FrameProfiler.Phase.Other, FrameProfiler.Current);
        }
        finally
        {
            FrameProfiler.Enabled = false;
        }
    }

    private static void AssertAbout(long expected, long actual) => Assert.InRange(actual, expected, expected + 1024);
}
