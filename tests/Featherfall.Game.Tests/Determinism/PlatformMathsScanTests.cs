using Featherfall.Engine;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Featherfall.Game.Tests.Determinism;

/// <summary>
/// Reads the IL of the engine, the game and the physics library and fails on any call into a maths function whose
/// last bit differs between C libraries, from code that can run in play. Play's maths goes through DetMath.
/// </summary>
public sealed class PlatformMathsScanTests
{
    private const string Physics = "Aether.Physics2D";

    private static readonly HashSet<string> s_mathTypes =
    [
        "System.Math", "System.MathF", "System.Single", "System.Double", "System.Half", "System.Numerics.Vector",
        "System.Numerics.Vector2", "System.Numerics.Vector3", "System.Numerics.Vector4", "System.Runtime.Intrinsics.Vector64",
        "System.Runtime.Intrinsics.Vector128", "System.Runtime.Intrinsics.Vector256", "System.Runtime.Intrinsics.Vector512",
    ];

    private static readonly HashSet<string> s_functions =
    [
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "SinPi", "CosPi", "TanPi", "SinCosPi", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi", "Exp", "Exp2", "Exp10", "ExpM1",
        "Exp2M1", "Exp10M1", "Log", "Log2", "Log10", "LogP1", "Log2P1", "Log10P1", "Pow", "Cbrt", "Hypot", "RootN",
        "FusedMultiplyAdd", "ReciprocalEstimate", "ReciprocalSqrtEstimate",
    ];

    /// <summary>Sound is made once from code and never read by play; the pictures' whole assembly is art.</summary>
    private static readonly HashSet<string> s_artAndSound =
    [
        "Featherfall.Game.Content.Synth", "Featherfall.Game.Content.Sequencer", "Featherfall.Game.Content.Effects",
    ];

    private const string ArtAssembly = "Featherfall.Game.Art";

    /// <summary>
    /// The library's two ways from an angle to a rotation both return before any maths at angle 0, and no body of
    /// the engine is ever turned in the library (PhysicsBody; the engine's physics tests check it after turning).
    /// </summary>
    private static readonly HashSet<string> s_physicsAtAngleZero =
    [
        "nkast.Aether.Physics2D.Common.Complex::FromAngle", "nkast.Aether.Physics2D.Common.Complex::set_Phase",
    ];

    [Fact]
    public void No_code_that_runs_in_play_calls_a_platform_maths_function()
    {
        using var modules = new Modules();
        var calls = new List<string>();
        var reach = new PhysicsReach();
        foreach (var module in modules.Ours)
        {
            foreach (var method in module.Types.SelectMany(AllTypes).SelectMany(t => t.Methods).Where(m => m.HasBody))
            {
                if (module.Assembly.Name.Name != ArtAssembly && !s_artAndSound.Contains(Outermost(method.DeclaringType).FullName))
                    calls.AddRange(MathCalls(method));
                reach.From(method);
            }
        }
        var reached = reach.Run();
        calls.AddRange(reached.Where(m => m.HasBody && !s_physicsAtAngleZero.Contains($"{m.DeclaringType.FullName}::{m.Name}")).SelectMany(MathCalls));
        // DetMath.SinCos's test-only way back to the platform (DetMath.PlatformSinCosSwitch), off in every build.
        calls.Remove($"{typeof(DetMath).FullName}::{nameof(DetMath.SinCos)} calls System.MathF.SinCos");

        Assert.True(calls.Count == 0, "Platform maths in play (use DetMath; art and sound are listed here):\n" + string.Join("\n", calls));
        Assert.All(s_physicsAtAngleZero, name => Assert.Contains(reached, m => $"{m.DeclaringType.FullName}::{m.Name}" == name));
        // The scan sees what it should: World.Step reaches the contact solver, which reaches the rotations.
        Assert.Contains(reached, m => m.DeclaringType.Name == "ContactSolver");
    }

    private static IEnumerable<string> MathCalls(MethodDefinition method) =>
        method.Body.Instructions.Where(i => i.Operand is MethodReference r && IsPlatformMaths(r))
            .Select(i => $"{method.DeclaringType.FullName}::{method.Name} calls {((MethodReference)i.Operand).DeclaringType.FullName}.{((MethodReference)i.Operand).Name}");

    private static bool IsPlatformMaths(MethodReference r)
    {
        var type = r.DeclaringType.GetElementType().FullName;
        if (s_mathTypes.Contains(type)) return s_functions.Contains(r.Name);
        // System.Numerics' rotations and slerps go through the platform's sine and cosine.
        return type is "System.Numerics.Matrix3x2" or "System.Numerics.Matrix4x4" or "System.Numerics.Quaternion"
            && (r.Name.StartsWith("CreateRotation", StringComparison.Ordinal) || r.Name.StartsWith("CreateFrom", StringComparison.Ordinal) || r.Name == "Slerp");
    }

    private static IEnumerable<TypeDefinition> AllTypes(TypeDefinition type) => type.NestedTypes.SelectMany(AllTypes).Prepend(type);

    private static TypeDefinition Outermost(TypeDefinition type) => type.DeclaringType is { } outer ? Outermost(outer) : type;

    /// <summary>The engine's, the game's and the physics library's assemblies, read beside the tests.</summary>
    private sealed class Modules : IDisposable
    {
        private readonly DefaultAssemblyResolver m_resolver = new();

        public Modules()
        {
            m_resolver.AddSearchDirectory(AppContext.BaseDirectory);
            Ours = [Read(typeof(GameEngine).Assembly.Location), Read(typeof(FeatherfallGame).Assembly.Location),
                Read(Path.Combine(AppContext.BaseDirectory, ArtAssembly + ".dll"))];
        }

        public List<ModuleDefinition> Ours { get; }

        private ModuleDefinition Read(string path) => ModuleDefinition.ReadModule(path, new ReaderParameters { AssemblyResolver = m_resolver });

        public void Dispose()
        {
            foreach (var module in Ours) module.Dispose();
            m_resolver.Dispose();
        }
    }

    /// <summary>
    /// The physics library's methods that our code can reach: what it calls, and for a virtual call, the overrides in
    /// the library's types that reached code creates (so the controllers and joints we never make stay out).
    /// </summary>
    private sealed class PhysicsReach
    {
        private readonly HashSet<MethodDefinition> m_reached = [];
        private readonly Queue<MethodDefinition> m_pending = new();
        private readonly HashSet<TypeDefinition> m_created = [];
        private readonly List<MethodDefinition> m_virtualCalls = [];

        public void From(MethodDefinition caller)
        {
            foreach (var instruction in caller.Body.Instructions)
            {
                if (instruction.Operand is not MethodReference target || !InPhysics(target.DeclaringType)) continue;
                if (target.Resolve() is not { } method) continue;
                if (instruction.OpCode == OpCodes.Newobj) Created(method.DeclaringType);
                if (instruction.OpCode == OpCodes.Callvirt || instruction.OpCode == OpCodes.Ldvirtftn) Virtual(method);
                else Reached(method);
            }
        }

        public HashSet<MethodDefinition> Run()
        {
            while (m_pending.TryDequeue(out var method)) From(method);
            return m_reached;
        }

        private static bool InPhysics(TypeReference type) =>
            (type.Scope is AssemblyNameReference a ? a.Name : type.Module.Assembly.Name.Name) == Physics;

        private void Reached(MethodDefinition method)
        {
            if (!m_reached.Add(method)) return;
            if (method.HasBody) m_pending.Enqueue(method);
            if (method.DeclaringType.Methods.FirstOrDefault(m => m.IsConstructor && m.IsStatic) is { } init) Reached(init);
        }

        private void Virtual(MethodDefinition method)
        {
            if (!method.IsVirtual)
            {
                Reached(method);
                return;
            }
            m_virtualCalls.Add(method);
            foreach (var type in m_created.ToList()) Dispatch(method, type);
        }

        private void Created(TypeDefinition type)
        {
            if (!m_created.Add(type)) return;
            foreach (var call in m_virtualCalls.ToList()) Dispatch(call, type);
        }

        private void Dispatch(MethodDefinition call, TypeDefinition type)
        {
            if (!IsA(type, call.DeclaringType)) return;
            for (var t = type; t is not null; t = t.BaseType?.Resolve())
            {
                if (t.Methods.FirstOrDefault(m => m.Name == call.Name && m.Parameters.Count == call.Parameters.Count && m.HasBody) is { } body)
                {
                    Reached(body);
                    return;
                }
            }
        }

        private static bool IsA(TypeDefinition type, TypeDefinition of)
        {
            for (var t = type; t is not null; t = t.BaseType?.Resolve())
                if (t.FullName == of.FullName || t.Interfaces.Any(i => i.InterfaceType.FullName == of.FullName)) return true;
            return false;
        }
    }
}
