/*
 * Checks how static methods marked with RunOnLoad are found in assemblies and run around the first
 * scene load. The static classes here are themselves the hooks: each call adds its name and the
 * active scene to HookRecorder, which the tests compare with the expected order. That list is
 * shared by the whole process, so a test that starts an engine clears it first. Marked methods
 * that cannot be hooks are built with Reflection.Emit, and must be refused before anything runs.
 */
using System.Reflection;
using System.Reflection.Emit;
using Porthole.Logging;

namespace Porthole.Engine.Tests;

/// <summary>Records what the start-up hooks of this assembly saw when they ran.</summary>
public static class HookRecorder
{
    /// <summary>
    /// Not synchronised; xUnit runs the tests of one class one after another, so those below do not
    /// write to it at the same time.
    /// </summary>
    public static List<string> Entries { get; } = [];

    // A hook is a static method with no arguments: the running engine is all it has.
#pragma warning disable RS0030
    public static void Record(string hook) =>
        Entries.Add($"{hook} in {GameEngine.Current.Scenes.ActiveScene.Name}");
#pragma warning restore RS0030
}

// Only RunOnLoadHooksTests passes this assembly to the engine; every other test starts with no hook assemblies.
public static class LateHooks
{
    [RunOnLoad(LoadPhase.AfterFirstSceneLoaded)]
    public static void Ready() => HookRecorder.Record("LateHooks.Ready");

    /// <summary>
    /// Internal here and private on Beta: hooks must be found whatever their visibility.
    /// </summary>
    [RunOnLoad(LoadPhase.AfterCodeLoaded)]
    internal static void Configure() => HookRecorder.Record("LateHooks.Configure");
}

/// <summary>
/// Declared after LateHooks but sorted ahead of it by name, so the expected order cannot come from
/// declaration order.
/// </summary>
public static class EarlyHooks
{
    // Declared before Alpha, but hooks run ordered by type and method name.
    [RunOnLoad(LoadPhase.AfterCodeLoaded)]
    private static void Beta()
    {
        // Recorded before the throw, so the list shows that Beta ran; LateHooks.Configure after it
        // shows that one failing hook does not stop the rest.
        HookRecorder.Record("EarlyHooks.Beta");
        throw new InvalidOperationException("hook failed on purpose");
    }

    [RunOnLoad(LoadPhase.AfterCodeLoaded)]
    public static void Alpha() => HookRecorder.Record("EarlyHooks.Alpha");

    [RunOnLoad(LoadPhase.AfterFirstSceneLoaded)]
    public static void Gamma() => HookRecorder.Record("EarlyHooks.Gamma");

    /// <summary>
    /// Has the shape of a hook but no attribute, so it must be missing from the results.
    /// </summary>
    public static void NotAHook() => HookRecorder.Record("EarlyHooks.NotAHook");
}

public sealed class RunOnLoadHooksTests
{
    [Fact]
    public void Start_runs_code_hooks_then_loads_the_scene_then_runs_scene_hooks()
    {
        HookRecorder.Entries.Clear();
        var engine = new GameEngine(new ManualClock());
        var errors = new List<LogEntry>();
        engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e);
            }
        });
        // The populate callback writes to the same list, which makes the place of the scene load
        // between the two phases visible.
        engine.Scenes.RegisterScene("first", _ => HookRecorder.Entries.Add("populate first"));

        // The assembly is passed twice on purpose: each hook must still run only once.
        engine.Start([typeof(HookRecorder).Assembly, typeof(HookRecorder).Assembly], "first");

        Assert.Equal(
            [
                "EarlyHooks.Alpha in Untitled",
                "EarlyHooks.Beta in Untitled",
                "LateHooks.Configure in Untitled",
                "populate first",
                "EarlyHooks.Gamma in first",
                "LateHooks.Ready in first",
            ],
            HookRecorder.Entries);
        // Beta's exception does not leave Start; it arrives as a single error entry that carries
        // the exception and names the hook.
        var error = Assert.Single(errors);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Contains("EarlyHooks.Beta", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Find_returns_the_hooks_of_one_phase_in_name_order()
    {
        // Find only returns the methods and runs none of them, so the recorder need not be cleared
        // here.
        var hooks = RunOnLoadHooks.Find([typeof(HookRecorder).Assembly], LoadPhase.AfterFirstSceneLoaded);

        Assert.Equal(["EarlyHooks.Gamma", "LateHooks.Ready"], hooks.Select(m => $"{m.DeclaringType!.Name}.{m.Name}"));
    }

    // Invalid hooks live in an assembly emitted at run time, so the scan of this test assembly stays valid.
    [Theory]
    [InlineData("instance method")]
    [InlineData("method with a parameter")]
    public void A_marked_method_that_cannot_be_a_hook_is_named_in_the_error(string kind)
    {
        HookRecorder.Entries.Clear();
        // One flag is true in each case, so each run breaks just one of the two rules for a hook.
        var assembly = EmitHookAssembly(kind == "instance method", kind == "method with a parameter");
        var engine = new GameEngine(new ManualClock());
        // Registered so that a missing scene cannot be the reason why Start fails.
        engine.Scenes.RegisterScene("first");

        var direct = Assert.Throws<InvalidOperationException>(
            () => RunOnLoadHooks.Find([assembly], LoadPhase.AfterCodeLoaded));
        // The valid assembly comes first, so its hooks would show up in the recorder if Start ran
        // any before every assembly had been checked.
        var viaStart = Assert.Throws<InvalidOperationException>(
            () => engine.Start([typeof(HookRecorder).Assembly, assembly], "first"));

        Assert.Contains("Emitted.BadHooks.Broken", direct.Message, StringComparison.Ordinal);
        Assert.Contains("static", direct.Message, StringComparison.Ordinal);
        Assert.Equal(direct.Message, viaStart.Message);
        Assert.Empty(HookRecorder.Entries); // nothing ran before the bad hook was reported
        // The initial scene is still active, so the failure came before the scene load as well.
        Assert.Equal("Untitled", engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Builds an in-memory assembly with one type, Emitted.BadHooks, whose method Broken is marked
    /// for AfterCodeLoaded. The flags decide whether it lacks static or takes an int; with both
    /// false it would be a valid hook.
    /// </summary>
    private static AssemblyBuilder EmitHookAssembly(bool instance, bool withParameter)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(
            new AssemblyName($"EmittedHooks{Guid.NewGuid():N}"), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("EmittedHooks");
        var type = module.DefineType("Emitted.BadHooks", TypeAttributes.Public | TypeAttributes.Class);
        var attributes = MethodAttributes.Public | (instance ? 0 : MethodAttributes.Static);
        var method = type.DefineMethod(
            "Broken", attributes, typeof(void), withParameter ? [typeof(int)] : Type.EmptyTypes);
        // Even an empty void method needs a return instruction in its body.
        method.GetILGenerator().Emit(OpCodes.Ret);
        method.SetCustomAttribute(new CustomAttributeBuilder(
            typeof(RunOnLoadAttribute).GetConstructor([typeof(LoadPhase)])!, [LoadPhase.AfterCodeLoaded]));
        if (instance)
        {
            type.DefineDefaultConstructor(MethodAttributes.Public);
        }

        // The type has to be completed before reflection over the assembly can return it and its
        // methods.
        type.CreateType();
        return assembly;
    }
}
