/*
 * Reflects over the types of the engine's and the game's assemblies and collects the static fields
 * that can be reassigned yet carry neither marker attribute. The check comes once, after both
 * assemblies are walked, so a failing run names all the offending fields together.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Featherfall.Engine;

namespace Featherfall.Game.Tests;

public sealed class SharedStaticsTests
{
    [Fact]
    public void Every_writable_static_of_the_engine_and_the_game_is_per_thread_or_shared_by_design()
    {
        var shared = new List<string>();
        foreach (var assembly in new[] { typeof(GameEngine).Assembly, typeof(FeatherfallGame).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // A lambda's cached delegate: made once from code, the same on every thread.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A constant or readonly field cannot be pointed elsewhere after
                    // initialisation. Only reassignment is judged here: a static readonly list
                    // passes, whatever is done to its contents.
                    if (field.IsLiteral || field.IsInitOnly) continue;
                    if (field.IsDefined(typeof(ThreadStaticAttribute)) || field.IsDefined(typeof(SharedByDesignAttribute))) continue;
                    shared.Add($"{type.FullName}.{field.Name}");
                }
            }
        }
        Assert.True(shared.Count == 0, "Statics shared between threads, neither [ThreadStatic] nor [SharedByDesign]:\n" + string.Join("\n", shared));
    }
}
