/*
 * Registers 100 handlers on the shared notification centre under one name, then times posts to
 * that name and measures their allocations. The sender and argument are created once, so they add
 * nothing per post.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Core;

namespace Lanternfall.Bench;

/// <summary>One post of the notification bus to 100 any-sender observers: time and bytes per post.</summary>
public static class BusBench
{
    private const string Name = "Bench.BusPost";

    private sealed class Observer
    {
        public int Count;

        public void Handle(object? sender, object? args) => Count++;
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        var center = NotificationCenter.instance;
        var observers = new Observer[100];
        for (int i = 0; i < observers.Length; i++)
        {
            observers[i] = new Observer();
            center.AddObserver(observers[i].Handle, Name);
        }
        var sender = new object();
        var arg = new object();
        void Post() => center.PostNotification(Name, sender, arg);

        // MsPerCall gives milliseconds, so the factor 1e6 turns 0.0005 ms into 500 ns.
        double ns = BenchUtil.Median(7, () => BenchUtil.MsPerCall(200_000, Post) * 1e6);
        long bytes = BenchUtil.BytesPerCall(100_000, Post);
        BenchUtil.Report("bus", "post_100_observers", ns, "ns");
        BenchUtil.Report("bus", "alloc_per_post", bytes, "bytes");
        // The centre is a shared instance and would otherwise keep the 100 handlers registered.
        center.Clear();
    }
}
