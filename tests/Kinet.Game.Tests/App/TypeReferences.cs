/*
 * Lists the types a type depends on by reading its metadata and the IL of its methods. Of gathers
 * raw types from signatures, locals and InBody, and passes each through Named, which reduces it to
 * outermost definitions before it enters the set. Of then calls itself on nested types and merges
 * their results, so a closure's uses count for the class that holds it.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kinet.Game.Tests.App;

/// <summary>The types a compiled type uses: its base and interfaces, its members' signatures, its locals, the
/// types, methods and fields its method bodies name, and the same for the types nested in it (lambdas'
/// closures, iterators). Constants are inlined by the compiler and so not seen.</summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type, which is itself recorded.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, so the key InBody builds must be cast the same
    /// way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The outermost type declaring <paramref name="t"/>, after arrays, references and generic
    /// arguments are taken apart into what they name.</summary>
    public static IEnumerable<Type> Named(Type? t)
    {
        if (t is null || t.IsGenericParameter)
        {
            yield break;
        }

        // Covers arrays, pointers and by-reference types; the recursion peels one layer at a time.
        if (t.HasElementType)
        {
            foreach (var e in Named(t.GetElementType()))
            {
                yield return e;
            }

            yield break;
        }

        if (t.IsConstructedGenericType)
        {
            foreach (var a in t.GetGenericArguments())
            {
                foreach (var e in Named(a))
                {
                    yield return e;
                }
            }

            // The arguments are already out, so the open definition stands for every construction:
            // List<EnemyItemView[]> gives EnemyItemView and List<>.
            t = t.GetGenericTypeDefinition();
        }

        while (t.DeclaringType is { } outer)
        {
            t = outer;
        }

        yield return t;
    }

    /// <summary>Every type <paramref name="type"/> (with its nested types) uses.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            foreach (var n in Named(t))
            {
                found.Add(n);
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }

        foreach (var a in type.GetCustomAttributesData())
        {
            Add(a.AttributeType);
        }

        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
        }

        foreach (var e in type.GetEvents(All))
        {
            Add(e.EventHandlerType);
        }

        // Property accessors are methods too, so properties need no loop of their own.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }

            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }

            // Abstract and interface methods have no body, but their signatures are already
            // recorded.
            if (m.GetMethodBody() is not { } body)
            {
                continue;
            }

            foreach (var l in body.LocalVariables)
            {
                Add(l.LocalType);
            }

            foreach (var t in InBody(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                Add(t);
            }
        }

        foreach (var nested in type.GetNestedTypes(All))
        {
            found.UnionWith(Of(nested));
        }

        return found;
    }

    /// <summary>The types named by the tokens of a method body: those of type operands, and the declaring
    /// types of the methods and fields it calls or reads.</summary>
    private static IEnumerable<Type?> InBody(MethodBase m, byte[] il)
    {
        var module = m.Module;
        // Tokens inside generic code can refer to type parameters, which ResolveMember can resolve
        // only with these arguments.
        var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            // A first byte of 0xFE marks a two-byte opcode: FE 01 becomes 0xFE01, a negative
            // short, while 28 stays 0x0028.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineTok:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                {
                    var token = BitConverter.ToInt32(il, i);
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    if (member is Type t)
                    {
                        yield return t;
                    }
                    else if (member is not null)
                    {
                        // May be null for a member declared outside a type; Named yields nothing
                        // for that.
                        yield return member.DeclaringType;
                        if (member is MethodInfo called)
                        {
                            // A returned value can be used straight from the stack without a
                            // local, so its type would otherwise go unseen.
                            yield return called.ReturnType;
                            foreach (var g in called.IsGenericMethod ? called.GetGenericArguments() : Type.EmptyTypes)
                            {
                                yield return g;
                            }
                        }
                        else if (member is FieldInfo field)
                        {
                            yield return field.FieldType;
                        }
                    }

                    i += 4;
                    break;
                }

                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then four bytes per target: 3 targets
                    // take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    // Each size must be exact: one wrong step and operand bytes are read as
                    // opcodes from there on. The fallback of 4 covers long branches, 32-bit
                    // integers, string tokens and short floats.
                    i += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        _ => 4,
                    };
                    break;
            }
        }
    }
}
