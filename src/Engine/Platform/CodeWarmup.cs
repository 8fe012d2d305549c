using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the game starts, so the first shot,
/// hit, kill or menu of a battle does not wait for the compiler on the main thread (several ms each). Open generic
/// methods cannot be prepared; the closed instantiations the code calls (a list of floats, a dictionary keyed by
/// longs, a host-local vector) are found in the method bodies and prepared too, with the generic code they call in
/// turn: the runtime's ahead-of-time image has no code for most instantiations over value types, so each one was
/// compiled on the main thread the first time a battle reached it.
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
        var seen = new HashSet<(RuntimeMethodHandle, RuntimeTypeHandle)>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types) PrepareInstantiations(type, seen);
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
            _ = m.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref s_prepared);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
    }

    /// <summary>Prepares the closed generic methods over value types that the methods of <paramref name="type"/>
    /// call, construct or take as delegates, and the generic code those call in turn.</summary>
    internal static void PrepareInstantiations(Type type, HashSet<(RuntimeMethodHandle, RuntimeTypeHandle)>? seen = null)
    {
        if (type.ContainsGenericParameters) return;
        seen ??= new();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all)) PrepareInstantiationsIn(m, seen, 0);
        foreach (var c in type.GetConstructors(all)) PrepareInstantiationsIn(c, seen, 0);
    }

    // How deep the generic code called by a prepared instantiation is followed (List<T>.Add → AddWithResize → Grow
    // → set_Capacity is three calls below the game's).
    private const int InstantiationDepth = 4;

    // Calls, constructions and delegate targets in a method body: the closed generic methods among them that have
    // a value type in their instantiation are prepared (shared code for reference types is in the runtime's image).
    private static void PrepareInstantiationsIn(MethodBase method, HashSet<(RuntimeMethodHandle, RuntimeTypeHandle)> seen, int depth)
    {
        byte[]? il;
        try
        {
            if (method.IsAbstract || method.ContainsGenericParameters) return;
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { return; }
        if (il is null) return;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        for (int i = 0; i < il.Length;)
        {
            int code = il[i++];
            if (code == 0xFE && i < il.Length) code = 0xFE00 | il[i++];
            if (!IlOperands.TryGetValue(code, out var operand)) return;
            if (operand == OperandType.InlineSwitch)
            {
                if (i + 4 > il.Length) return;
                i += 4 + 4 * BitConverter.ToInt32(il, i);
                continue;
            }
            int size = OperandSize(operand);
            if (i + size > il.Length) return;
            if (operand == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                try { callee = module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or NotSupportedException) { }
                if (callee is not null) PrepareInstantiation(callee, seen, depth);
            }
            i += size;
        }
    }

    private static void PrepareInstantiation(MethodBase m, HashSet<(RuntimeMethodHandle, RuntimeTypeHandle)> seen, int depth)
    {
        var owner = m.DeclaringType;
        if (owner is null || m.ContainsGenericParameters || m.IsAbstract) return;
        Type[] ownerArgs = owner.IsConstructedGenericType ? owner.GetGenericArguments() : Type.EmptyTypes;
        Type[] ownArgs = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
        if (!ownerArgs.Any(static t => t.IsValueType) && !ownArgs.Any(static t => t.IsValueType)) return;
        if (!seen.Add((m.MethodHandle, owner.TypeHandle))) return;
        try
        {
            // A method no one has referenced yet may have no entry point, and is then skipped by the preparation.
            _ = m.MethodHandle.GetFunctionPointer();
            if (ownArgs.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, ownerArgs.Concat(ownArgs).Select(static t => t.TypeHandle).ToArray());
            Interlocked.Increment(ref s_prepared);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException) { return; }
        if (depth < InstantiationDepth) PrepareInstantiationsIn(m, seen, depth + 1);
        // The type's initializer is compiled too (not run: that stays at the type's first use).
        if (owner.IsConstructedGenericType && m is not ConstructorInfo { IsStatic: true } && owner.TypeInitializer is { } init)
            PrepareInstantiation(init, seen, depth);
    }

    [ProcessConstant("the operand kinds of the IL opcodes, read once from the opcode table")]
    private static readonly Dictionary<int, OperandType> IlOperands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static o => (int)(ushort)o.Value, static o => o.OperandType);

    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}

