/*
 * Reads the compiled IL of the game, engine and gesture assemblies and fails with a list of calls
 * to members whose rounding depends on the CPU. Methods lists a type's own methods and
 * constructors, Callees decodes each body into the methods it refers to, and IsVarying judges each
 * of those. Only direct references are seen: a library method that itself uses a varying member
 * goes unnoticed unless it is listed in Varying. A second test runs the same decoder on a known
 * offender.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kinet.Game.Tests.Play;

/// <summary>A step must round the same on every x64 machine, or a recording drifts from its run when replayed
/// elsewhere. Some library members pick fused multiply-adds or the vector width by the CPU; nothing that shapes
/// a step may call them. Drawing may: nothing it computes feeds back into a step.</summary>
public sealed class MachineArithmeticTests
{
    // Members whose rounding follows the instruction set (fused where FMA is present, or summed in
    // vector-width order).
    private static readonly (Type Type, string[] Names)[] Varying =
    [
        (typeof(Vector2), ["Lerp", "Transform", "TransformNormal", "Reflect", "FusedMultiplyAdd", "MultiplyAddEstimate"]),
        (typeof(Vector3), ["Lerp", "TransformNormal", "Reflect", "FusedMultiplyAdd", "MultiplyAddEstimate"]),
        (typeof(Vector4), ["Lerp", "Transform", "FusedMultiplyAdd", "MultiplyAddEstimate"]),
        (typeof(Quaternion), ["Lerp", "CreateFromYawPitchRoll"]),
        (typeof(Matrix4x4), ["op_Multiply", "Multiply", "Invert", "Lerp"]),
        (typeof(Matrix3x2), ["op_Multiply", "Multiply", "Invert", "Lerp"]),
        (typeof(float), ["Lerp", "MultiplyAddEstimate"]),
        (typeof(double), ["Lerp", "MultiplyAddEstimate"]),
        (typeof(System.Runtime.Intrinsics.Vector128), ["MultiplyAddEstimate"]),
        (typeof(System.Runtime.Intrinsics.Vector256), ["MultiplyAddEstimate"]),
        (typeof(Vector), ["MultiplyAddEstimate", "Sum"]),
    ];

    // Types that only draw.
    private static readonly string[] DrawOnly =
    [
        "Kinet.Engine.MeshBatch", "Kinet.Engine.MeshRenderer", "Kinet.Engine.TrailRenderer",
    ];

    [Fact]
    public void NothingThatShapesAStep_CallsAMemberWhoseRoundingFollowsTheCpu()
    {
        Assembly[] ours = [typeof(GameBoot).Assembly, typeof(EngineHost).Assembly, typeof(Kinet.Gestures.Recognizer).Assembly];
        var found = new List<string>();
        foreach (var assembly in ours)
        {
            foreach (var type in assembly.GetTypes())
            {
                // The "+" form also skips types nested in a drawing type, while a type whose name
                // merely starts the same is still scanned.
                if (DrawOnly.Any(d => type.FullName == d || type.FullName!.StartsWith(d + "+", StringComparison.Ordinal)))
                {
                    continue;
                }

                foreach (var method in Methods(type))
                {
                    foreach (var callee in Callees(method))
                    {
                        if (IsVarying(callee))
                        {
                            found.Add($"{type.FullName}.{method.Name} calls {callee.DeclaringType}.{callee.Name}");
                        }
                    }
                }
            }
        }

        // Distinct folds repeated calls from one method, or from its overloads, into one line.
        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    /// <summary>
    /// Guards against an empty pass: if Callees stopped finding calls, the test above would find
    /// nothing and succeed.
    /// </summary>
    [Fact]
    public void TheScan_SeesACallOfAVaryingMember()
    {
        var method = typeof(MachineArithmeticTests).GetMethod(nameof(UsesLibraryLerp), BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Contains(Callees(method), IsVarying);
    }

    /// <summary>
    /// Read as IL through reflection by name; it exists to contain one call that Varying lists.
    /// </summary>
    private static Vector3 UsesLibraryLerp(Vector3 a, Vector3 b) => Vector3.Lerp(a, b, 0.5f);

    private static bool IsVarying(MethodBase callee)
    {
        var declaring = callee.DeclaringType;
        if (declaring is null)
        {
            return false;
        }

        // The generic check comes first because GetGenericTypeDefinition throws on a type that is
        // not generic.
        if (declaring.IsGenericType && declaring.GetGenericTypeDefinition() == typeof(Vector<>))
        {
            return true;
        }

        // Reading the CPU's features does no arithmetic.
        if (declaring == typeof(System.Runtime.Intrinsics.X86.X86Base) && callee.Name == "CpuId")
        {
            return false;
        }

        if (declaring.Namespace == "System.Numerics.Tensors" || declaring.Namespace == "System.Runtime.Intrinsics.X86")
        {
            return true;
        }

        // Vector3.Transform by a quaternion rounds the same everywhere; by a matrix it does not.
        if (declaring == typeof(Vector3) && callee.Name == "Transform")
        {
            return callee.GetParameters().Any(p => p.ParameterType == typeof(Matrix4x4));
        }

        // Matches by name alone, so a listed name covers all its overloads.
        return Varying.Any(v => v.Type == declaring && v.Names.Contains(callee.Name));
    }

    private static IEnumerable<MethodBase> Methods(Type type)
    {
        // DeclaredOnly leaves inherited methods to the type that declares them; Static also brings
        // in type initializers.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
    }

    /// <summary>
    /// Keyed by the signed 16-bit OpCode.Value, so two-byte opcodes have negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every method a method's IL calls, creates or loads the address of.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        // Abstract and extern methods have no IL body and yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }

        // Tokens inside generic code can refer to type parameters, which ResolveMethod needs these
        // arguments to resolve.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            // 0xFE marks a two-byte opcode: FE 06 (ldftn) becomes 0xFE06, or -506 as a short,
            // while the single byte 28 (call) stays 40.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            var op = OpCodesByValue[value];
            at += op.Size;
            // The operand's length in bytes must be exact, or the next read starts mid-instruction
            // and the rest decodes as garbage. A switch holds a count and then that many 4-byte
            // targets: three targets take 4 + 4 * 3 = 16 bytes.
            var operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                try
                {
                    // A token that cannot be resolved with an ArgumentException leaves callee
                    // null, so that call is passed over and decoding goes on.
                    callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                }

                if (callee is not null)
                {
                    yield return callee;
                }
            }

            // Moves past the operand only now, because the switch count and the method token are
            // both read at this position.
            at += operand;
        }
    }
}
