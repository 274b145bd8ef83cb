using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Compiles the methods of a few assemblies on background threads while the window opens, so that the first
/// frame finds the renderer and the engine compiled instead of waiting for the JIT method by method. Generic
/// code is left to the JIT: it can only be compiled once its type arguments are known. A precompiled
/// (ReadyToRun) assembly is left alone: its threads would only compete with the window.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static void Start(params Assembly[] assemblies)
    {
        // Even the check for precompiled code is left to the threads: it loads a reader of its own.
        foreach (var assembly in assemblies)
        {
            new Thread(() =>
            {
                if (!IsPrecompiled(assembly)) Compile(assembly);
            }) { IsBackground = true, Name = "JIT warm-up" }.Start();
        }
    }

    private static bool IsPrecompiled(Assembly assembly)
    {
        if (assembly.Location.Length == 0) return false;
        try
        {
            using var reader = new PEReader(File.OpenRead(assembly.Location));
            return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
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
