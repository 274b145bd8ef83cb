using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Compiles the methods of a few assemblies on background threads while the window opens, so that the first
/// frame finds the renderer and the engine compiled instead of waiting for the JIT method by method. Generic
/// code is left to the JIT: it can only be compiled once its type arguments are known. The published build is
/// precompiled (ReadyToRun) and says so in its runtime settings; there the threads would only compete with the
/// window, so none start.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>The runtime setting the precompiled build carries (see the project file).</summary>
    private const string PrecompiledSwitch = "Wingstep.Precompiled";

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static void Start(params Assembly[] assemblies)
    {
        if (AppContext.TryGetSwitch(PrecompiledSwitch, out var precompiled) && precompiled) return;
        foreach (var assembly in assemblies)
        {
            new Thread(() => Compile(assembly)) { IsBackground = true, Name = "JIT warm-up" }.Start();
        }
    }

    private static void Compile(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                {
                    // The JIT compiles it on first call instead, as without the warm-up.
                }
            }
        }
    }
}
