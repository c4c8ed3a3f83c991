/*
 * Guards the engine layer against depending on the user interface, network and JSON layers, in two
 * ways. One test searches the engine's source text for their names; the other uses reflection to
 * look at the types that the main engine classes show in their members. TypesOf and Flatten take
 * each member apart into plain types, so a forbidden type hidden in an array or a generic argument
 * is found too.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Tests.Engine;

public sealed class EngineFloorTests
{
    /// <summary>
    /// The compiler fills in this source file's path. Three steps up from its folder lead past
    /// Engine, Briarhall.Platform.Tests and tests to the root, so moving this file breaks the path.
    /// </summary>
    private static string EngineFolder([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "src", "Briarhall.Platform", "Engine"));

    [Fact]
    public void The_engine_names_no_user_interface_network_or_json_code()
    {
        var sources = Directory.GetFiles(EngineFolder(), "*.cs");
        // With no files the loop would check nothing and still pass.
        Assert.NotEmpty(sources);
        foreach (var file in sources)
        {
            var text = File.ReadAllText(file);
            foreach (var layer in new[] { "UI", "Net", "Json" })
            {
                // Looks for the full namespace and for a shortened use such as " UI.Label". The
                // search is plain text, so a comment in an engine file counts as well.
                Assert.False(
                    text.Contains("Briarhall.Platform." + layer, StringComparison.Ordinal) || text.Contains(" " + layer + ".", StringComparison.Ordinal),
                    Path.GetFileName(file) + " names " + layer);
            }
        }
    }

    [Theory]
    [InlineData(typeof(GameHost))]
    [InlineData(typeof(Component))]
    [InlineData(typeof(Scene))]
    [InlineData(typeof(SceneObject))]
    public void What_the_engine_shows_names_no_user_interface_network_or_json_type(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Private methods, fields and properties with a private getter are left out; internal and
        // protected members stay in, since other code in the assembly or a subclass can see them.
        var shown = type.GetMembers(all)
            .Where(m => m is not MethodBase { IsPrivate: true } and not FieldInfo { IsPrivate: true } and not PropertyInfo { GetMethod.IsPrivate: true })
            .SelectMany(m => TypesOf(m).Select(t => (Member: m.Name, Type: t)))
            .Where(x => x.Type.Namespace is "Briarhall.Platform.UI" or "Briarhall.Platform.Net" or "Briarhall.Platform.Json")
            .Select(x => x.Member + ": " + x.Type.Name);
        Assert.Empty(shown);
    }

    private static IEnumerable<Type> TypesOf(MemberInfo member)
    {
        // Parameters count as much as return types. Member kinds not listed, such as nested types,
        // give no types.
        IEnumerable<Type> direct = member switch
        {
            PropertyInfo p => [p.PropertyType],
            FieldInfo f => [f.FieldType],
            MethodInfo m => [m.ReturnType, .. m.GetParameters().Select(x => x.ParameterType)],
            ConstructorInfo c => c.GetParameters().Select(x => x.ParameterType),
            EventInfo e => [e.EventHandlerType!],
            _ => [],
        };
        return direct.SelectMany(Flatten);
    }

    /// <summary>
    /// Arrays and by-reference types are replaced by their element type; a generic gives itself and
    /// its arguments, so a List&lt;Label[]&gt; yields List and Label. A type without arguments ends
    /// the recursion.
    /// </summary>
    private static IEnumerable<Type> Flatten(Type t) =>
        t.HasElementType ? Flatten(t.GetElementType()!) : [t, .. t.GenericTypeArguments.SelectMany(Flatten)];
}
