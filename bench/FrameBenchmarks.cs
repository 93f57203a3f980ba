/*
 * Two benchmarks of code that runs constantly in play. FrameBenchmarks builds a root with 1000
 * worker children in its setup and then times a single host step, in which the workers' OnUpdate
 * and OnFixedStep do the work. MessagesBenchmarks fills the message bus with subscriptions and
 * times one Send. Both set up state that the measured call reuses, so a call's cost excludes the
 * building.
 */
using BenchmarkDotNet.Attributes;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Bench;

/// <summary>One frame of a scene with a thousand behaviours, each doing a little work every frame and fixed step.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Worker : BaseBehaviour
    {
        public float Accumulated;
        public override void OnUpdate() => Accumulated += Host.Time.DeltaTime;
        /// <summary>
        /// Moving the transform on each fixed step makes it really change, so the cost of 1000
        /// moved children is part of the frame.
        /// </summary>
        protected override void OnFixedStep() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, 0.001f);
    }

    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { ContentDirectory = Path.GetTempPath() });
        var root = new SceneObject("Root");
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Worker " + i);
            o.Transform.SetParent(root.Transform);
            o.AddComponent<Worker>();
        }
        // Two simulated seconds (120 steps of 1/60) run first, which keeps first-step work out of
        // the timing.
        host.StepFrames(120, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>Publishing on the bus with a few dozen names and a handful of subscribers each.</summary>
[MemoryDiagnoser]
public class MessagesBenchmarks
{
    int received;

    [GlobalSetup]
    public void Setup()
    {
        Messages.Initialize();
        string[] names = [MessageID.Player.Spawned, MessageID.Player.Died, MessageID.Noise.Appeared, MessageID.Game.Message,
            MessageID.InteractiveObject.Enter, MessageID.InteractiveObject.Leave, MessageID.HidingPlace.Enter, MessageID.Trap.Triggered];
        // Eight names with four subscriptions each make 32 Subscribe calls, but Send publishes
        // only one of the names.
        foreach (var name in names)
            for (int i = 0; i < 4; i++)
                Messages.Subscribe(name, this, OnMessage);
    }

    void OnMessage(object? sender, object? param) => received++;

    [Benchmark]
    public void Send() => Messages.Send(MessageID.Trap.Triggered, this, null);

    [GlobalCleanup]
    public void Cleanup() => Messages.Deinitialize();
}
