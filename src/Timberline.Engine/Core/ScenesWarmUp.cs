// A scene's first build in a process also compiles the code it runs, which on a build compiled on first use costs
// tens of milliseconds in a few of its steps (making the first model of a kind, waking every component at the end).
// Compiling that code on a worker thread while the build's first steps run takes this off the frames; where the
// code is already compiled (a ready-to-run build, a second load) it costs next to nothing. A generic method whose
// one type argument is a struct of an interface (a visitor, as the ray queries take) is compiled for each such
// struct of its assembly: that code is made for each struct apart, and one made when first called mid-hunt (the
// first ray of its kind) costs a frame a millisecond or two.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Timberline.Engine.Core;

/// <summary>Compiles the methods of whole assemblies ahead of their first call, on a worker thread, once a process.</summary>
public static class ScenesWarmUp
{
    private static readonly HashSet<Assembly> Started = new();

    /// <summary>
    /// Starts compiling every method with a body of the assemblies' non-generic types (those not begun before), in
    /// the order given, on a worker thread; returns at once. Nothing runs: no static constructor, no method. A
    /// generic method taking one struct of an interface is compiled for every such struct of its assembly.
    /// </summary>
    public static Task Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var todo = new List<Assembly>();
        lock (Started)
            foreach (var a in assemblies)
                if (Started.Add(a)) todo.Add(a);
        if (todo.Count == 0) return Task.CompletedTask;
        return Task.Factory.StartNew(() => { foreach (var a in todo) Compile(a); }, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var structs = types.Where(t => t is { IsValueType: true, IsEnum: false, ContainsGenericParameters: false }).ToArray();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(All), .. type.GetConstructors(All)]; }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { continue; }
            foreach (var m in methods)
            {
                if (m is MethodInfo { IsGenericMethodDefinition: true, IsAbstract: false } g && !type.ContainsGenericParameters)
                {
                    CompileForVisitors(g, structs);
                    continue;
                }
                if (m.IsAbstract || m.ContainsGenericParameters || m is ConstructorInfo { IsStatic: true }) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                // Best effort: a method that cannot be compiled ahead (whatever the reason) is compiled when first called.
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }
        }
    }

    // A method of one type argument constrained to a struct of one or more interfaces, made for each such struct.
    private static void CompileForVisitors(MethodInfo method, Type[] structs)
    {
        var arguments = method.GetGenericArguments();
        if (arguments.Length != 1) return;
        var a = arguments[0];
        if ((a.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) == 0) return;
        var constraints = a.GetGenericParameterConstraints().Where(c => c != typeof(ValueType)).ToArray();
        if (constraints.Length == 0 || constraints.Any(c => !c.IsInterface || c.ContainsGenericParameters)) return;
        foreach (var s in structs)
        {
            if (!constraints.All(c => c.IsAssignableFrom(s))) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle, [s.TypeHandle]); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }
}
