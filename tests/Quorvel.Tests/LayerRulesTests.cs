/*
 * Enforces the layering of the game by reflection over its built assemblies. Uses gathers pairs of
 * outermost types, user and used, from declarations and from method bodies, and the layer tests
 * filter those pairs by namespace. Members supplies the method-body part by decoding the IL bytes
 * and resolving their tokens; the process-state test reads it directly. A failing rule lists its
 * offenders, sorted where the order could vary, so the message names what to change.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quorvel.Engine;

namespace Quorvel.Tests;

/// <summary>
/// Which parts of the game may use which, read from the compiled code (base types, fields, signatures and every
/// member a method body touches, lambdas and iterators included), so a fully qualified name cannot slip past.
/// </summary>
public sealed class LayerRulesTests
{
    private static readonly Assembly Game = typeof(GameSetup).Assembly;

    /// <summary>
    /// Maps an opcode's numeric value to its description, read from the static fields of OpCodes.
    /// Two-byte opcodes have negative keys, because their values start with 0xFE and are stored in
    /// a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void The_platform_layer_uses_only_the_engine_and_the_rules()
    {
        // Uses reports targets inside the game assembly alone, so types that live in other
        // assemblies never reach this filter.
        var wrong = Uses().Where(u => u.from.Namespace == "Quorvel.Platform" && u.to.Namespace is not ("Quorvel.Platform" or "Quorvel.Rules"))
            .Select(u => $"{u.from.FullName} uses {u.to.FullName}").Distinct().Order().ToList();
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void Process_state_lives_only_in_the_runtime_so_a_new_runtime_is_a_fresh_process()
    {
        // A mutable static would outlive a runtime and leak between tests that run side by side. What stays process-wide
        // is what the operating system gives one process: its log file and what its native calls can do.
        string[] processWide = ["Quorvel.Engine.Log", "Quorvel.Platform.RegularFile", "Quorvel.Player.SaveFile.SaveFileSystem+Libc", "Quorvel.Player.SaveFile.DesignListInternals"];
        // Const and readonly fields pass, as the check is whether a static can be reassigned.
        // Exempt types are matched by reflection's full name, in which a nested type follows a
        // plus sign.
        var wrong = new[] { Game, typeof(Runtime).Assembly, typeof(Quorvel.Rules.WordDictionary).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !IsGenerated(t) && t != typeof(Runtime) && !processWide.Contains(t.FullName))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !IsGenerated(f))
                .Select(f => $"{t.FullName}.{f.Name}"))
            .Order().ToList();
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void One_mechanism_holds_process_state_the_game_process_and_the_platform_layer_s_part_of_it()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Finds the types whose methods or constructors call Runtime.State. A call inside a lambda
        // sits in a nested type, so Owner maps it back to the type that was written. The list must
        // match exactly: a new holder fails, and so does a missing one.
        var holders = Game.GetTypes()
            .Where(t => t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all))
                .Any(m => m.GetMethodBody() is { } body && Members(m, body.GetILAsByteArray() ?? [])
                    .Any(x => x is MethodInfo { Name: nameof(Runtime.State) } call && call.DeclaringType == typeof(Runtime))))
            .Select(t => Owner(t).FullName).Distinct().Order().ToList();
        Assert.Equal(["Quorvel.Core.GameProcess", "Quorvel.Platform.PlatformState"], holders);
    }

    [Fact]
    public void Only_the_scene_builders_and_the_composition_root_use_the_scenes()
    {
        // GameSetup can be compared directly because Uses gives the outermost type, which covers
        // its lambdas too.
        var wrong = Uses().Where(u => u.to.Namespace == "Quorvel.Scenes" && u.from.Namespace != "Quorvel.Scenes" && u.from != typeof(GameSetup))
            .Select(u => $"{u.from.FullName} uses {u.to.FullName}").Distinct().Order().ToList();
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void The_rules_need_nothing_but_the_runtime_so_a_server_and_a_tool_can_take_them()
    {
        var rules = typeof(Quorvel.Rules.WordDictionary).Assembly;
        // Works on assembly names: System.Runtime passes, while any name other than netstandard
        // that lacks the System prefix is reported.
        var wrong = rules.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n != "netstandard" && !n.StartsWith("System", StringComparison.Ordinal)).ToList();
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }

    [Fact]
    public void The_reading_of_compiled_code_sees_uses_inside_method_bodies()
    {
        // GameSetup names the scene builders only inside its methods: without the bodies this would find nothing.
        Assert.Contains(Uses(), u => u.from == typeof(GameSetup) && u.to.Namespace == "Quorvel.Scenes");
    }

    /// <summary>
    /// C# source cannot put an angle bracket in an identifier, so one in the name marks a member
    /// such as the closure class &lt;&gt;c.
    /// </summary>
    private static bool IsGenerated(MemberInfo m) => m.Name.Contains('<', StringComparison.Ordinal);

    /// <summary>
    /// Climbs to the outermost type, so SaveFileSystem+Libc counts as SaveFileSystem and a closure
    /// counts as the class around it.
    /// </summary>
    private static Type Owner(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// The list can hold the same pair more than once, since repeats are dropped per type and
    /// several nested types may share an owner. Callers that print it apply Distinct.
    /// </summary>
    private static List<(Type from, Type to)> Uses()
    {
        var uses = new List<(Type, Type)>();
        foreach (var type in Game.GetTypes())
        {
            var owner = Owner(type);
            var seen = new HashSet<Type>();
            void Add(Type? t)
            {
                if (t == null) return;
                // Arrays, by-ref types and pointers are peeled one layer at a time, so a ref to
                // Foo[] ends at Foo.
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                // A constructed generic counts as a use of its arguments and of its definition:
                // List<Foo> adds Foo, then goes on as List<>, which the assembly check below
                // drops.
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    foreach (var a in t.GetGenericArguments()) Add(a);
                    t = t.GetGenericTypeDefinition();
                }
                // The seen check comes last, so just types that pass the other tests are
                // remembered.
                if (t.IsGenericParameter || t.Assembly != Game || IsGenerated(t) || !seen.Add(t)) return;
                var target = Owner(t);
                // Uses between types nested in one outermost type are not reported.
                if (target != owner) uses.Add((owner, target));
            }
            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Add(f.FieldType);
            foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                var body = m.GetMethodBody();
                // Abstract and extern methods have no body to read.
                if (body == null) continue;
                foreach (var v in body.LocalVariables) Add(v.LocalType);
                // A type token counts as itself and any other member as its declaring type; a
                // member with none gives null, which Add ignores.
                foreach (var member in Members(m, body.GetILAsByteArray() ?? []))
                    Add(member as Type ?? member.DeclaringType);
            }
        }
        return uses;
    }

    /// <summary>The members a method body names: its calls, field reads and writes, type tokens.</summary>
    private static IEnumerable<MemberInfo> Members(MethodBase method, byte[] il)
    {
        // Tokens in generic code may refer to type parameters, and ResolveMember needs these
        // arguments to give them a meaning.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The header has no increment: the body must advance past each opcode and its exact
        // operand size, or operand bytes would be read as opcodes.
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511, the same form as the dictionary keys.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            // A switch holds a four-byte count and then four bytes per target, so three targets
            // take 16 bytes. The kinds not listed, such as tokens, long branches and 32-bit
            // numbers, take four.
            var size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, i)),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved is skipped. The result leaves through a local
                // because C# forbids yield return inside a try that has a catch.
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member != null) yield return member;
            }
            i += size;
        }
    }
}
