/*
 * Measures the cost of one engine tick while every spinner has both an Update and a running
 * coroutine; setup builds the objects once, and the frames then measured continue from the state
 * it leaves.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Icewake.Platform.Core;

namespace Icewake.Bench.Core;

/// <summary>10,000 objects, each with a per-frame step and a timed sequence that waits and loops forever.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private Engine engine = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        for (int i = 0; i < Objects; i++)
        {
            var spinner = engine.CreateObject("Spinner" + i).AddComponent<Spinner>();
            spinner.StartCoroutine(spinner.Pulse());
        }
        engine.RunFrames(120); // past the start steps and into the steady state
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Tick();
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object is shared by all spinners, so passing through the loop in Pulse creates
        /// no new one.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        private float angle;

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = angle;
        }

        /// <summary>
        /// Each pass waits 0.1 s and then yields null for one more frame, so the sequence never
        /// finishes.
        /// </summary>
        public IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
            }
        }
    }
}
