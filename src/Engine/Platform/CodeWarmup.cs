using System.Reflection;
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the game starts, so the first shot,
/// hit, kill or menu of a battle does not wait for the compiler on the main thread (several ms each). Generic
/// methods and those that cannot be prepared are left to be compiled on first use.
/// </summary>
public static class CodeWarmup
{
    [ProcessConstant("the one warm-up of the process's code, started once")]
    private static readonly Lazy<Thread> s_thread = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    [ProcessConstant("the assemblies the warm-up compiles, fixed before it starts")]
    private static readonly List<Assembly> s_assemblies = new();

    /// <summary>Methods compiled so far (diagnostics).</summary>
    public static int Prepared => s_prepared;

    [ProcessConstant("a counter of the warm-up thread, for diagnostics only")]
    private static int s_prepared;

    /// <summary>Starts compiling (once per process) the assemblies of the given types.</summary>
    public static void Begin(params Type[] inAssembliesOf)
    {
        lock (s_assemblies)
        {
            if (s_thread.IsValueCreated) return;
            foreach (var t in inAssembliesOf)
                if (!s_assemblies.Contains(t.Assembly)) s_assemblies.Add(t.Assembly);
        }
        _ = s_thread.Value;
    }

    /// <summary>Waits (at most <paramref name="maxMilliseconds"/>) for a warm-up under way to finish: a scene load
    /// that is about to need the code calls it, so the first frames of play do not compile. True when done or
    /// never started.</summary>
    public static bool Wait(int maxMilliseconds)
    {
        if (!s_thread.IsValueCreated) return true;
        return s_thread.Value.Join(Math.Max(0, maxMilliseconds));
    }

    /// <summary>Milliseconds the warm-up took (0 until it is done).</summary>
    public static double Milliseconds => s_milliseconds;

    [ProcessConstant("a figure of the warm-up thread, for diagnostics only")]
    private static double s_milliseconds;

    private static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Assembly[] assemblies;
        lock (s_assemblies) assemblies = s_assemblies.ToArray();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all)) Prepare(m);
                foreach (var c in type.GetConstructors(all)) Prepare(c);
                if (!type.IsAbstract && type.IsSubclassOf(typeof(Component))) PrepareTables(type);
            }
        }
        s_milliseconds = Math.Max(0.001, sw.Elapsed.TotalMilliseconds);
    }

    // The engine's tables of a component type (the phases it takes part in, the contact handlers it declares) are
    // made here too: made when a type first shows up in a battle, they cost reflection and allocation there.
    private static void PrepareTables(Type type)
    {
        try
        {
            ComponentTypeInfo.For(type);
            ContactCallbackTable.For(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or System.Reflection.AmbiguousMatchException) { }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref s_prepared);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
    }
}
