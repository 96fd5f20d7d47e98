/*
 * Guards the platform's public face against its physics engine by reflection. The test walks the
 * exported types of the assembly that holds PhysicsWorld and hands base types, interfaces and
 * signature types to Check, which collects offenders in a shared list. The list is asserted empty
 * only at the end, so one run names all leaks found.
 */
using System.Reflection;
using Crossblade.Platform.Physics;

namespace Crossblade.Platform.Tests.Physics;

public class PhysicsApiTests
{
    private const BindingFlags Visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void NoJitterTypeShowsInThePlatformsPublicSurface()
    {
        var leaks = new List<string>();
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            Check(type.BaseType, type.FullName!, leaks);
            foreach (var face in type.GetInterfaces()) Check(face, type.FullName!, leaks);
            foreach (var member in type.GetMembers(Visible))
            {
                if (!IsVisible(member)) continue;
                string where = $"{type.FullName}.{member.Name}";
                switch (member)
                {
                    case FieldInfo f: Check(f.FieldType, where, leaks); break;
                    case PropertyInfo p: Check(p.PropertyType, where, leaks); break;
                    case EventInfo e: Check(e.EventHandlerType, where, leaks); break;
                    case MethodBase m:
                        if (m is MethodInfo mi) Check(mi.ReturnType, where, leaks);
                        foreach (var parameter in m.GetParameters()) Check(parameter.ParameterType, where, leaks);
                        break;
                }
            }
        }

        Assert.Empty(leaks);
    }

    /// <summary>
    /// Protected members count as visible because a subclass outside the assembly can reach them. A
    /// property or event has no access level of its own, so its accessors decide; one visible
    /// accessor is enough for a property.
    /// </summary>
    private static bool IsVisible(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        PropertyInfo p => (p.GetMethod != null && IsVisible(p.GetMethod)) || (p.SetMethod != null && IsVisible(p.SetMethod)),
        EventInfo e => e.AddMethod != null && IsVisible(e.AddMethod),
        _ => false,
    };

    /// <summary>
    /// Recurses so that a wrapped type is found too: for a List of a Jitter shape the argument is
    /// reported, though List itself is not Jitter's.
    /// </summary>
    private static void Check(Type? type, string where, List<string> leaks)
    {
        if (type == null) return;
        if (type.HasElementType) Check(type.GetElementType(), where, leaks);
        if (type.IsGenericType) foreach (var argument in type.GetGenericArguments()) Check(argument, where, leaks);
        if (type.Assembly.GetName().Name == "Jitter2") leaks.Add($"{where}: {type.FullName}");
    }
}
