using System.Collections;
using System.IO;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Wingstep.Game.Tests.Support;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests;

[Collection(SerialCollection.Name)]
public sealed class ClassWideStateTests
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Reset_puts_every_static_field_of_the_game_back_as_a_fresh_process_has_it()
    {
        // A second copy of the game assembly, never run, shows the values a fresh process starts with.
        var freshContext = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = Snapshot(freshContext.LoadFromAssemblyPath(typeof(GameManager).Assembly.Location));

            // The guard only means something if the worlds do change class-wide state; their fixtures reset it
            // when they end.
            Assert.NotEqual(fresh, RunGameWorld());
            Assert.NotEqual(fresh, RunNetworkWorld());
            ClassWideState.Reset();
            var afterReset = Snapshot(typeof(GameManager).Assembly);

            var stale = fresh.Keys.Union(afterReset.Keys)
                .Where(name => fresh.GetValueOrDefault(name) != afterReset.GetValueOrDefault(name))
                .Order()
                .Select(name => $"{name}: fresh {fresh.GetValueOrDefault(name)}, after reset {afterReset.GetValueOrDefault(name)}")
                .ToList();
            Assert.True(stale.Count == 0,
                "These static fields are not put back by ClassWideState.Reset(). Give their class an internal static " +
                "ResetClassWideState() that restores them and call it from ClassWideState.Reset() " +
                "(src/Wingstep.Game/Shared/ClassWideState.cs):\n" + string.Join("\n", stale));
        }
        finally
        {
            freshContext.Unload();
        }
    }

    private static Dictionary<string, string> RunGameWorld()
    {
        using var game = new GameWorld();
        using var trace = new GameTrace(game.World, new MemoryStream());
        game.StartGameReadyToJump();
        game.Tap();
        game.RunSeconds(8f);
        return Snapshot(typeof(GameManager).Assembly);
    }

    private static Dictionary<string, string> RunNetworkWorld()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0, \"msg\": \"no\"}", false)));
        using var net = new NetWorld();
        using var trace = new GameTrace(net.World, new MemoryStream());
        DeploymentSettings.Current = new DeploymentSettings { ServicePort = server.Port };
        net.Bus.Enabled = true;
        net.Step();
        ShopNet.Instacne.GetShopInfo();
        net.Settle();
        net.Settle();
        return Snapshot(typeof(GameManager).Assembly);
    }

    /// <summary>Every static field a run can change, by declaring type and name, as a comparable text.</summary>
    private static Dictionary<string, string> Snapshot(Assembly assembly)
    {
        var snapshot = new Dictionary<string, string>();
        foreach (var type in TypesWithStatics(assembly))
        {
            foreach (var field in type.GetFields(StaticFields))
            {
                if (field.IsLiteral) continue;
                var value = field.GetValue(null);
                // A readonly field keeps its object; only a collection's contents can change under it.
                if (field.IsInitOnly && value is not ICollection) continue;
                snapshot[$"{type}.{field.Name}"] = Describe(value, nested: false);
            }
        }
        return snapshot;
    }

    /// <summary>The assembly's own types, plus closed generic bases (each has statics of its own), without compiler-made caches.</summary>
    private static HashSet<Type> TypesWithStatics(Assembly assembly)
    {
        var types = new HashSet<Type>();
        foreach (var type in assembly.GetTypes())
        {
            for (var t = type; t is not null && t.Assembly == assembly; t = t.BaseType)
            {
                if (t.IsGenericTypeDefinition || IsCompilerMade(t)) continue;
                types.Add(t);
            }
        }
        return types;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.StartsWith('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        }
        return false;
    }

    // Objects are compared by their plain fields only: a lazily built member (a parsed alphabet, say) is a cache.
    private static string Describe(object? value, bool nested) => value switch
    {
        null => "null",
        string text => '"' + text + '"',
        Delegate handler => "handlers [" + string.Join(", ", handler.GetInvocationList().Select(d => d.Method.DeclaringType?.Name + "." + d.Method.Name)) + "]",
        ICollection items => $"{items.GetType().Name} of {items.Count}",
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal => value.ToString()!,
        _ when nested => value.GetType().Name,
        _ => value.GetType().Name + " {" + string.Join(", ", value.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string))
            .Select(f => f.Name + "=" + Describe(f.GetValue(value), nested: true))) + "}",
    };
}
