/*
 * Turns command-line words into benchmark runs, one after another in the order given and all in
 * one process, so code compiled for an early one is already compiled for those after it. Each name
 * leads to a static method of another class that does its own measuring and printing; settings
 * such as STEPS or PHYSSTEP_VERBOSE reach those classes through environment variables, not through
 * arguments. The exit code is 0 when the whole list ran, 1 when a windowed benchmark returned
 * non-zero, and 2 for an empty list or an unknown name.
 */
namespace Brimvale.Bench;

/// <summary>Measurements (headless, but for "figures", which needs a display). Run in Release: <c>dotnet run -c Release --project bench/Brimvale.Bench -- core</c>.</summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are typed by hand, as the 500 of STEPS and the 5 of
    /// BRIMVALE_BENCH_RUNS, so a change in the benchmark's class must be repeated here. The
    /// indentation of the closing quotes is cut from each line.
    /// </summary>
    private const string Usage = """
        Usage: Brimvale.Bench <name>...
          core    10,000 objects with physics-step and frame-step callbacks: time and allocation per step
          render  10,000 sprites put in draw order each frame: time and allocation per frame
          battlestep  headless AI battles of 25, 50, 100 and 200 units a side after the hot code is recompiled:
                  µs per physics step, times real time, allocation per step, a bare physics-library step of the
                  same bodies and the ratio to it; the 50-a-side battle at 1/60 s frames with its fingerprint
          physstep the battlestep battle (50 a side) with the physics world's step timed on its own: µs per whole
                  step, per physics-world step and per bare library step of the same bodies, and the ratio
          stepcount the battlestep battle (50 a side) for STEPS physics steps (500) after its warm-up, for a
                  profiler that counts instructions: the cost of N steps less that of none is N steps' own;
                  with AB_TOGGLE=Type:Field, battles alternate with that static bool switch off and on, compared
          battle  a headless AI battle kept at 50 units a side: simulated seconds per real second and allocation
                  per physics step once the armies have met
          allocs  the battlestep battle (50 a side) for a minute after its warm-up, or until it is decided:
                  allocation samples by type and the pools that grew
          figures 200 stick figures posed and painted in a window, against drawing the same shapes directly
                  (needs a display; without one it says so and is skipped)
          window  the battlestep battle (50 units a side) in a 1280x720 window, camera on the melee, still and dragged,
                  and a 200-a-side melee of at least 200 fighting figures on screen: mean and p95 frame time (needs a display)
          crowd   the window bench's 200-a-side melee alone (a first battle unreported, then measured BRIMVALE_BENCH_RUNS
                  times, 5): each run, then the least and middle of their means; with BRIMVALE_BENCH_FINISH set, window and
                  crowd frames wait for the renderer to finish after the hand-over and report that wait (the frames grow by it)
          windowparts the same battle with each part of the frame (tick, clear, world, interface, present) finished
                  before the next and timed on its own (needs a display)
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Names are checked only when their turn comes: "core nope render" runs core in full, then
        // stops at nope with 2, and render never starts. A name given twice runs twice.
        foreach (var name in args)
        {
            switch (name)
            {
                // Cases of this form have no status to pass on; an exception, such as the one
                // stepcount throws for an AB_TOGGLE without a colon, is not caught here and ends
                // the process.
                case "core": CoreStepBench.Run(); break;
                case "render": RenderSortBench.Run(); break;
                case "battlestep": BattleStepBench.Run(); break;
                case "battle": BattleBench.Run(); break;
                case "physstep": PhysicsStepBench.Run(); break;
                case "stepcount": StepCountBench.Run(); break;
                case "allocs": AllocationSampleBench.Run(); break;
                // From a non-zero result on, the names still waiting are dropped.
                case "figures":
                    if (FigureDrawBench.Run() != 0) return 1;
                    break;
                case "window": if (WindowFrameBench.Run() != 0) return 1; break;
                case "crowd": if (WindowFrameBench.RunCrowd() != 0) return 1; break;
                case "windowparts": if (WindowPartsBench.Run() != 0) return 1; break;
                // Matching is case-sensitive, so "Core" lands here too.
                default:
                    Console.Error.WriteLine($"Unknown benchmark \"{name}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        return 0;
    }
}
