using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// Compiles the engine's, the game's and the host's methods on worker threads while the window opens, so
/// that the first frame (the scene's first hooks, step and draw) runs code already compiled instead of
/// waiting for the compiler on the main thread. Nothing runs: methods are only compiled.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static Task Start() => Task.Run(() =>
    {
        var assemblies = new[] { typeof(Engine.Scene).Assembly, typeof(Game.GameManager).Assembly, typeof(CodeWarmUp).Assembly };
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(Everything))
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                    {
                        methods.Add(method.MethodHandle);
                    }
                }

                foreach (var constructor in type.GetConstructors(Everything))
                {
                    if (!constructor.IsStatic && constructor.GetMethodBody() is not null)
                    {
                        methods.Add(constructor.MethodHandle);
                    }
                }
            }
        }

        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) }, static handle =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(handle);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException)
            {
                // A method the runtime cannot compile ahead of its first call is compiled then, as always.
            }
        });
    });
}
