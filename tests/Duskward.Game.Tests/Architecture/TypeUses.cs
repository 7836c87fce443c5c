using System.Reflection;
using System.Reflection.Emit;

namespace Duskward.Game.Tests.Architecture;

/// <summary>
/// Which types a compiled type uses: its base type and interfaces, the types of its fields, properties and method
/// signatures, and every type, method and field its method bodies name (read from their IL). Nested and
/// compiler-made types (lambdas, iterators, async state machines) count as their outer type. Constants and
/// <c>nameof</c> leave nothing in the IL, so a use through them is not seen.
/// </summary>
internal static class TypeUses
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every (user, used) pair of types of <paramref name="assembly"/> where the used type lies in
    /// <paramref name="within"/> (a type of another assembly counts too when it does).</summary>
    public static IEnumerable<(Type user, Type used)> Of(Assembly assembly, Func<Type, bool> within)
    {
        foreach (var type in assembly.GetTypes())
        {
            var outer = Outermost(type);
            var seen = new HashSet<Type>();
            foreach (var used in Uses(type))
                foreach (var t in Expand(used))
                {
                    var o = Outermost(t);
                    if (o != outer && within(o) && seen.Add(o)) yield return (outer, o);
                }
        }
    }

    public static Type Outermost(Type t)
    {
        while (t.IsNested) t = t.DeclaringType!;
        return t;
    }

    /// <summary>A type and the types it is made of: element types and generic arguments.</summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType()!)) yield return e;
            yield break;
        }
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        if (type.BaseType is { } b) yield return b;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(All)) yield return f.FieldType;
        foreach (var p in type.GetProperties(All)) yield return p.PropertyType;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            MethodBody? body;
            try { body = m.GetMethodBody(); }
            catch (Exception) { continue; }
            if (body is null) continue;
            foreach (var l in body.LocalVariables) yield return l.LocalType;
            foreach (var t in InBody(m, body.GetILAsByteArray() ?? [])) yield return t;
        }
    }

    /// <summary>The types named by the tokens of an IL body: types, and the declaring types of methods and fields.</summary>
    private static IEnumerable<Type> InBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (Exception) { member = null; }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case MethodBase mb when mb.DeclaringType is { } dt:
                            yield return dt;
                            if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                            break;
                        case FieldInfo f when f.DeclaringType is { } ft: yield return ft; break;
                    }
                    break;
                }
                default: i += 4; break;
            }
        }
    }
}
