/*
 * Builds a graph of namespace use inside one assembly by reflection. The constructor scans every
 * type once; Scan passes the types found in declarations to Use and hands method bodies to
 * ScanBody, which decodes the instructions to find the members they name. Use reduces each type to
 * its plain definition, drops what does not cross between two of the assembly's namespaces, and
 * records the rest in the edges.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gloop.Tests.Architecture;

/// <summary>
/// Which namespaces of an assembly use which others, read from its compiled code: base types,
/// interfaces, fields, signatures, locals and every type, method and field a method body names.
/// Nested and compiler-made types count for the namespace of the type they sit in.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a derived type is
    /// not charged for its base's signatures.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by the signed 16-bit opcode value; a two-byte opcode such as 0xFE01 is therefore
    /// negative, as is the value ScanBody looks up.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private readonly Assembly _assembly;
    private readonly Dictionary<(string From, string To), SortedSet<string>> _edges = [];

    public NamespaceGraph(Assembly assembly)
    {
        _assembly = assembly;
        foreach (Type t in assembly.GetTypes())
        {
            Scan(t);
        }
    }

    /// <summary>Every use of one namespace by another, with the types that make it ("Player->UI").</summary>
    public IReadOnlyDictionary<(string From, string To), SortedSet<string>> Edges => _edges;

    /// <summary>The namespace a type counts for.</summary>
    public static string NamespaceOf(Type t)
    {
        // Climbs to the outermost type, so a closure or iterator class counts for the code that
        // holds it.
        while (t.DeclaringType is { } outer)
        {
            t = outer;
        }
        return t.Namespace ?? "";
    }

    private void Scan(Type t)
    {
        Use(t, t.BaseType);
        foreach (Type i in t.GetInterfaces())
        {
            Use(t, i);
        }
        foreach (FieldInfo f in t.GetFields(Declared))
        {
            Use(t, f.FieldType);
        }
        foreach (PropertyInfo p in t.GetProperties(Declared))
        {
            Use(t, p.PropertyType);
        }
        foreach (MethodBase m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Use(t, mi.ReturnType);
            }
            foreach (ParameterInfo p in m.GetParameters())
            {
                Use(t, p.ParameterType);
            }
            // Abstract methods have no body and give null here.
            if (m.GetMethodBody() is { } body)
            {
                foreach (LocalVariableInfo local in body.LocalVariables)
                {
                    Use(t, local.LocalType);
                }
                ScanBody(t, m, body.GetILAsByteArray() ?? []);
            }
        }
    }

    private void ScanBody(Type t, MethodBase m, byte[] il)
    {
        int pos = 0;
        while (pos < il.Length)
        {
            // One byte is the whole opcode unless it is 0xFE, which announces a second byte.
            short value = il[pos++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[pos++]);
            }
            OpCode op = OpCodesByValue[value];
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                // A token inside generic code may refer to type parameters, so the generic
                // arguments of the type and method are needed to resolve it.
                MemberInfo? member = m.Module.ResolveMember(BitConverter.ToInt32(il, pos), t.IsGenericType ? t.GetGenericArguments() : null, m.IsGenericMethod ? m.GetGenericArguments() : null);
                switch (member)
                {
                    case Type named: Use(t, named); break;
                    case FieldInfo f: Use(t, f.DeclaringType); Use(t, f.FieldType); break;
                    // Must stand before the MethodBase case, which is left with the constructors,
                    // as they have no return type.
                    case MethodInfo mi: Use(t, mi.DeclaringType); Use(t, mi.ReturnType); break;
                    case MethodBase mb: Use(t, mb.DeclaringType); break;
                }
            }
            // Steps over the operand to the next opcode; a wrong length would make operand bytes
            // be read as opcodes. A switch holds a count and then that many 4-byte targets, so 3
            // targets take 4 + 4 × 3 = 16 bytes.
            pos += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
                _ => 4,
            };
        }
    }

    private void Use(Type from, Type? to)
    {
        if (to is null || to.IsGenericParameter)
        {
            return;
        }
        // Arrays, references and pointers are unwrapped one layer per call until the bare type is
        // left.
        if (to.HasElementType)
        {
            Use(from, to.GetElementType());
            return;
        }
        // For a List<Player> the argument Player is recorded, while List itself falls out below
        // because it lives in another assembly.
        if (to.IsConstructedGenericType)
        {
            foreach (Type a in to.GetGenericArguments())
            {
                Use(from, a);
            }
            to = to.GetGenericTypeDefinition();
        }
        string a1 = NamespaceOf(from), b1 = NamespaceOf(to);
        if (to.Assembly != _assembly || a1 == b1 || b1.Length == 0 || a1.Length == 0)
        {
            return;
        }
        if (!_edges.TryGetValue((a1, b1), out SortedSet<string>? uses))
        {
            _edges[(a1, b1)] = uses = [];
        }
        // The label carries the type's own name, even when a nested type is counted under its
        // outer type's namespace.
        uses.Add($"{from.Name}->{to.Name}");
    }
}
