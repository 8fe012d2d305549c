using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;

namespace Lanternfall.Engine.Core;

/// <summary>A static member that can carry state from one host into the next.</summary>
public sealed record StaticStateFinding(Type Owner, string Member, string Why)
{
    /// <summary>Owner type and member, e.g. <c>Time.TimeScale</c> (nested types as <c>Outer+Inner</c>).</summary>
    public string Name => $"{HostStateAudit.NameOf(Owner)}.{Member}";

    public override string ToString() => $"{Name}: {Why}";
}

/// <summary>
/// Finds class-wide state that outlives a host: static fields that can change (not readonly, or readonly but
/// holding an array, a collection or another object with changeable fields) and static properties with a setter
/// that writes anything but host state. Allowed without a finding:
/// <list type="bullet">
/// <item>readonly <see cref="HostLocal{T}"/> fields (the host's own slots) and constants;</item>
/// <item>members marked <see cref="ProcessConstantAttribute"/> (on an auto-property the mark covers its backing field);</item>
/// <item>compiler caches of stateless delegates (<c>&lt;&gt;9</c>, <c>&lt;&gt;9__N</c> in <c>&lt;&gt;c</c>, <c>&lt;&gt;O</c>)
/// and the constant data blocks of array initialisers: they cache pure values, never per-run state;</item>
/// <item>types emitted by source generators (<see cref="System.CodeDom.Compiler.GeneratedCodeAttribute"/>, such as
/// generated regular expressions): their statics are caches of compiled patterns;</item>
/// <item>setters whose body goes to <see cref="HostContext"/> or a <see cref="HostLocal{T}"/>, forwards to another
/// static setter (which is audited on its own), or does either through static methods or getters of the same
/// assembly, a few calls deep (a view of a host-held object, such as <c>S.Value = value</c> or a field of the
/// current profile).</item>
/// </list>
/// </summary>
public static class HostStateAudit
{
    public static IReadOnlyList<StaticStateFinding> FindProcessState(Assembly assembly)
    {
        var findings = new List<StaticStateFinding>();
        var mutability = new Dictionary<Type, bool>();
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }

        foreach (var type in types)
        {
            if (IsGeneratedCache(type)) continue;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var properties = type.GetProperties(flags);
            foreach (var field in type.GetFields(flags))
            {
                if (field.IsLiteral || IsMarked(field)) continue;
                string? why = null;
                var property = BackedProperty(field, properties);
                if (property is not null)
                {
                    if (IsMarked(property)) continue;
                    if (!field.IsInitOnly) continue; // reported as a settable property below
                    if (IsMutableType(field.FieldType, mutability)) why = $"get-only auto-property holding a changeable {NameOf(field.FieldType)}";
                }
                else if (IsHostLocal(field.FieldType))
                {
                    if (!field.IsInitOnly) why = "HostLocal field that is not readonly";
                }
                else if (!field.IsInitOnly)
                {
                    why = field.Name.Contains("BackingField") || IsEventField(type, field)
                        ? "static event (its subscribers outlive the host)"
                        : "mutable static field";
                }
                else if (IsMutableType(field.FieldType, mutability))
                {
                    why = $"readonly field holding a changeable {NameOf(field.FieldType)}";
                }
                if (why is not null) findings.Add(new StaticStateFinding(type, property?.Name ?? field.Name, why));
            }
            foreach (var property in properties)
            {
                var setter = property.SetMethod;
                if (setter is null || IsMarked(property)) continue;
                bool auto = BackingField(type, property) is { IsInitOnly: false };
                if (!auto && SetterReachesHostOrForwards(setter)) continue;
                findings.Add(new StaticStateFinding(type, property.Name, auto ? "settable static auto-property" : "static setter that writes process-wide state"));
            }
        }
        findings.Sort(static (a, b) => string.CompareOrdinal(a.ToString(), b.ToString()));
        return findings;
    }

    /// <summary>One finding per line, for test failure messages.</summary>
    public static string Describe(IEnumerable<StaticStateFinding> findings)
    {
        var sb = new StringBuilder();
        foreach (var f in findings) sb.Append("  ").Append(f).Append('\n');
        return sb.ToString();
    }

    internal static string NameOf(Type t)
    {
        string prefix = t.DeclaringType is { } outer && !t.IsGenericParameter ? NameOf(outer) + "+" : "";
        if (!t.IsGenericType) return prefix + t.Name;
        string name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return prefix + name + "<" + string.Join(",", t.GetGenericArguments().Select(NameOf)) + ">";
    }

    private static bool IsMarked(MemberInfo m) => m.IsDefined(typeof(ProcessConstantAttribute), false);

    private static bool IsHostLocal(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HostLocal<>);

    private static bool IsEventField(Type type, FieldInfo field)
        => type.GetEvent(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null;

    private static bool IsGeneratedCache(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false)) return true;
            // <>c and <>c__N<T> hold stateless lambdas, <>O method-group delegates.
            if (t.Name is "<>O" || t.Name.StartsWith("<>c", StringComparison.Ordinal) && !t.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal)
                || t.Name.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static PropertyInfo? BackedProperty(FieldInfo field, PropertyInfo[] properties)
    {
        if (!field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return null;
        string name = field.Name[1..field.Name.IndexOf('>')];
        return properties.FirstOrDefault(p => p.Name == name);
    }

    private static FieldInfo? BackingField(Type type, PropertyInfo property)
        => type.GetField($"<{property.Name}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    // Framework types taken as values: nothing in them changes after construction, or they are stateless services.
    [ProcessConstant("a fixed list of framework types, never changed")]
    private static readonly HashSet<Type> s_immutableFramework = new()
    {
        typeof(string), typeof(object), typeof(Type), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset),
        typeof(TimeSpan), typeof(Guid), typeof(Version), typeof(Uri), typeof(System.Text.RegularExpressions.Regex),
        typeof(Encoding), typeof(UTF8Encoding), typeof(StringComparer), typeof(System.Globalization.CultureInfo),
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
        typeof(System.Numerics.Matrix3x2), typeof(System.Numerics.Matrix4x4), typeof(System.Numerics.Quaternion),
    };

    private static bool IsMutableType(Type t, Dictionary<Type, bool> memo)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || s_immutableFramework.Contains(t)) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray) return true;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            // A wrapper is as changeable as what it wraps.
            if (def == typeof(Nullable<>) || def == typeof(HostLocal<>) || def == typeof(Lazy<>)) return t.GetGenericArguments().Any(a => IsMutableType(a, memo));
            if (def == typeof(System.Runtime.CompilerServices.ConditionalWeakTable<,>)) return true;
            string ns = def.Namespace ?? "";
            if (ns.StartsWith("System.Collections.Immutable", StringComparison.Ordinal) || ns.StartsWith("System.Collections.Frozen", StringComparison.Ordinal))
                return false;
            if (t.IsInterface && def.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return false;
            if (def == typeof(IEnumerable<>)) return false;
            if (def == typeof(ReadOnlyMemory<>)) return false;
        }
        if (t.IsInterface)
            return typeof(ICollection).IsAssignableFrom(t) || t.GetInterfaces().Append(t).Any(i => i.IsGenericType &&
                (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(IDictionary<,>)));
        if (memo.TryGetValue(t, out bool known)) return known;
        memo[t] = false; // a cycle back to this type adds nothing new
        bool mutable;
        if (IsFramework(t))
        {
            mutable = typeof(ICollection).IsAssignableFrom(t) || typeof(StringBuilder) == t || typeof(Random).IsAssignableFrom(t)
                || typeof(Stream).IsAssignableFrom(t) || typeof(System.Diagnostics.Stopwatch) == t
                || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
                || t.GetProperties(BindingFlags.Instance | BindingFlags.Public).Any(p => p.SetMethod is { IsPublic: true })
                || t.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => !f.IsInitOnly);
        }
        else
        {
            // A readonly static struct is copied on every write attempt, so only what its fields point to can change.
            mutable = false;
            for (var walk = t; walk is not null && !IsFramework(walk); walk = walk.BaseType)
            {
                foreach (var f in walk.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly && !t.IsValueType || IsMutableType(f.FieldType, memo)) { mutable = true; break; }
                }
                if (mutable) break;
            }
        }
        memo[t] = mutable;
        return mutable;
    }

    private static bool IsFramework(Type t)
    {
        string? name = t.Assembly.GetName().Name;
        return name is not null && (name == "mscorlib" || name == "netstandard" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal));
    }

    // Follows calls into the same assembly a few levels deep: a setter usually goes through a small private view
    // (`S.Value = value` where `S => s_state.Value`).
    private static bool SetterReachesHostOrForwards(MethodInfo setter) => ReachesHost(setter, setter, 3);

    private static bool ReachesHost(MethodBase method, MethodInfo setter, int depth)
    {
        var body = method.GetMethodBody()?.GetILAsByteArray();
        if (body is null) return false;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt0 ? dt0.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var (op, token) in Operands(body))
        {
            try
            {
                if (op == OpCodes.Ldsfld || op == OpCodes.Ldsflda)
                {
                    var f = module.ResolveField(token, typeArgs, methodArgs);
                    if (f is not null && IsHostLocal(f.FieldType)) return true;
                }
                else if (op == OpCodes.Call || op == OpCodes.Callvirt)
                {
                    var m = module.ResolveMethod(token, typeArgs, methodArgs);
                    if (m is null) continue;
                    if (m.DeclaringType is { } dt && (dt == typeof(HostContext) || IsHostLocal(dt))) return true;
                    if (m is MethodInfo { IsStatic: true, IsSpecialName: true } mi && mi.Name.StartsWith("set_", StringComparison.Ordinal) && mi != setter) return true;
                    if (depth > 0 && m.Module == setter.Module && m.IsStatic && ReachesHost(m, setter, depth - 1)) return true;
                }
            }
            catch (ArgumentException) { }
        }
        return false;
    }

    [ProcessConstant("the runtime's opcode table, built once from code")]
    private static readonly (OpCode[] One, OpCode[] Two) s_opcodes = BuildOpcodeTable();

    private static (OpCode[], OpCode[]) BuildOpcodeTable()
    {
        var one = new OpCode[0x100];
        var two = new OpCode[0x100];
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode code) continue;
            ushort v = unchecked((ushort)code.Value);
            if (v < 0x100) one[v] = code;
            else if ((v & 0xff00) == 0xfe00) two[v & 0xff] = code;
        }
        return (one, two);
    }

    private static IEnumerable<(OpCode op, int token)> Operands(byte[] il)
    {
        var (oneByte, twoByte) = s_opcodes;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xfe && i + 1 < il.Length ? twoByte[il[++i]] : oneByte[il[i]];
            i++;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok)
                yield return (op, BitConverter.ToInt32(il, i));
            i += size;
        }
    }
}
