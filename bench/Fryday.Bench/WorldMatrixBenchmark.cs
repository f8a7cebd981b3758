using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>Node.WorldMatrix of the leaf of a six-deep chain, after a change at the top, at the leaf, and with none.</summary>
[ShortRunJob, MemoryDiagnoser]
public class WorldMatrixBenchmark
{
    const int Depth = 6;
    App app = null!;
    Node root = null!, leaf = null!;
    float x;

    /// <summary>Runs once before the measured iterations.</summary>
    [GlobalSetup]
    public void Setup()
    {
        app = new App(new AppOptions { DataDir = TempDirs.New(), Headless = true });
        root = app.CreateNode("n0");
        var n = root;
        for (int i = 1; i < Depth; i++)
        {
            n = app.CreateNode("n" + i, n);
            n.LocalPosition = new Vector3(i, -i, 0);
            n.LocalEulerAngles = new Vector3(0, 0, 10 * i);
            n.LocalScale = new Vector3(1.1f, 0.9f, 1);
        }
        leaf = n;
    }

    /// <summary>The whole chain is dirty: six local matrices and five products.</summary>
    [Benchmark(Baseline = true)]
    public Matrix4x4 AfterRootMoved()
    {
        root.LocalPosition = new Vector3(x += 0.001f, 0, 0);
        return leaf.WorldMatrix;
    }

    /// <summary>Only the leaf is dirty; its parent's cached matrix is reused.</summary>
    [Benchmark]
    public Matrix4x4 AfterLeafMoved()
    {
        leaf.LocalPosition = new Vector3(x += 0.001f, 0, 0);
        return leaf.WorldMatrix;
    }

    /// <summary>Nothing changed: the cached matrix.</summary>
    [Benchmark]
    public Matrix4x4 Unchanged() => leaf.WorldMatrix;

    /// <summary>Runs once after the measured iterations.</summary>
    [GlobalCleanup]
    public void Cleanup() => TempDirs.DeleteAll();
}
