/*
 * Times one tick of a synthetic scene and, through MemoryDiagnoser, the bytes it allocates. Setup
 * builds ten groups in a Scene with a DrawList, checks the object count and then ticks for two
 * seconds of scene time, so the benchmark measures the running state and not the first frames.
 * Nothing here adds or removes objects after that.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillora.Engine;

namespace Quillora.Benchmarks.Engine;

/// <summary>
/// One frame of a scene of 500 objects (drawn into a draw list), 100 updating components,
/// 10 running tweens and 10 scheduled calls, in steady state.
/// </summary>
[MemoryDiagnoser]
public class SceneTickBenchmark
{
    private Scene _scene = null!;

    /// <summary>
    /// At Speed 90, a step of 1/60 s adds 1.5 to the angle.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Speed = 90;
        protected override void Update() => transform.localEulerZ += Speed * Time.deltaTime;
    }

    private sealed class Pinger : Component
    {
        public int Count;
        /// <summary>
        /// Ping is passed by name, so it has no direct caller; 0.05 s between calls is three ticks
        /// of 1/60 s.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Ping), 0.01f, 0.05f);
        private void Ping() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _scene.DrawList = new DrawList();
        _scene.Build(() =>
        {
            int made = 0;
            for (int g = 0; g < 10; g++)
            {
                var group = new SceneObject("group" + g);
                group.transform.sizeDelta = new Vector2(1000, 150);
                group.transform.anchoredPosition = new Vector2(0, -800 + g * 170);
                made++;
                for (int i = 0; i < 49; i++)
                {
                    var o = new SceneObject("item" + i, group);
                    o.transform.sizeDelta = new Vector2(18, 18);
                    o.transform.anchoredPosition = new Vector2(-480 + i * 20, 0);
                    if (i % 2 == 0) o.AddComponent<Image>();
                    // Indices 0, 5, up to 45 match, which makes ten spinners in each group.
                    if (i % 5 == 0) o.AddComponent<Spinner>();
                    made++;
                }
                var p = group.AddComponent<Pinger>();
                var target = group.GetChild(1).transform;
                // Endless loops keep the tween alive; a finite one would end and leave later ticks
                // with less work.
                target.ScaleTo(1.5f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            }
            // Each group counts itself and its 49 items, so 10 x 50 = 500; changing either loop
            // means changing this check.
            if (made != 500) throw new InvalidOperationException("expected 500 objects, made " + made);
        });
        // components: 10 x 10 spinners = 100 updating components
        for (int i = 0; i < 120; i++) _scene.Tick(1f / 60f);
    }

    [Benchmark]
    public void Tick() => _scene.Tick(1f / 60f);
}
