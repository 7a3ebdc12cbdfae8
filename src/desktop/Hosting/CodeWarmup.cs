using System.Reflection;
using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop;

/// <summary>
/// Compiles the game's own code on a worker thread once its first scene shows, so that the first visit to
/// each later scene (the loading screen's first appearance above all) does not stop the game's thread to
/// compile that scene's code: the first change from the menu to the loading screen cost some 15 ms of it.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/> in the background, but those of the
    /// types <paramref name="leaveOut"/>, then runs <paramref name="alsoThen"/> there; returns at once.
    /// </summary>
    public static void Start(Assembly[] assemblies, Action? alsoThen = null, Type[]? leaveOut = null)
    {
        var thread = new Thread(() =>
        {
            Compile(assemblies, leaveOut);
            alsoThen?.Invoke();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// How many methods were compiled (a method that cannot be compiled ahead, such as an open generic one, is
    /// left to its first call). The types <paramref name="leaveOut"/> are not touched: compiling them would load
    /// the libraries they use, for code this run has already been through or never will.
    /// </summary>
    public static int Compile(IEnumerable<Assembly> assemblies, IReadOnlyCollection<Type>? leaveOut = null)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || leaveOut?.Contains(type) == true) continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception)
                    {
                        // Whatever the reason, the method is left to be compiled at its first call, as it would
                        // have been anyway: a warm-up must never end the game from its background thread.
                    }
                }
            }
        }
        return compiled;
    }
}
