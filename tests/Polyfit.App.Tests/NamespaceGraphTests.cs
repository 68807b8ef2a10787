/*
 * Reads the built Polyfit assemblies with Mono.Cecil and fails when their namespaces depend on
 * each other in a forbidden direction. NamespaceGraph.Read walks the types of the assemblies in
 * the test's output folder; Scan, Method and Attributes hand each type reference to Use, the one
 * place that adds an edge. One test asks Loops for groups of namespaces that reach each other, the
 * other looks for edges from a lower layer to a higher one. Each edge keeps one example of the
 * use, which becomes the failure message.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Polyfit.App.Tests;

/// <summary>
/// The layers as the built assemblies show them: every namespace of ours and the namespaces of ours its types
/// use (base types, members, signatures, the types, methods and fields that method bodies name, attributes).
/// Projects keep the layers' direction; inside a project only this test keeps a namespace from using one
/// that uses it back.
/// </summary>
public class NamespaceGraphTests
{
    [Fact]
    public void NoNamespaceDependsOnOneThatDependsOnIt()
    {
        var graph = NamespaceGraph.Read(AppContext.BaseDirectory);
        // A graph that found nothing has no loops and would pass, so first a namespace and an edge
        // known to exist must be there.
        Assert.Contains("Polyfit.Game.Board", graph.Edges.Keys);
        Assert.Contains("Polyfit.Engine.Core", graph.Edges["Polyfit.Game.Board"].Keys);

        var loops = graph.Loops();
        Assert.True(loops.Count == 0, "namespaces that use each other:\n" + string.Join("\n", loops.Select(graph.Describe)));
    }

    /// <summary>
    /// A pair forbids one direction only; two namespaces that must not know each other at all, such
    /// as Game and Platform, take two rows. A name that matches no namespace passes silently, so a
    /// rename has to be carried over here.
    /// </summary>
    [Theory]
    [InlineData("Polyfit.Engine", "Polyfit.Framework")]
    [InlineData("Polyfit.Board", "Polyfit.Engine")]
    [InlineData("Polyfit.Framework", "Polyfit.Game")]
    [InlineData("Polyfit.Framework", "Polyfit.Services")]
    [InlineData("Polyfit.Game", "Polyfit.Services")]
    [InlineData("Polyfit.Game", "Polyfit.Platform")]
    [InlineData("Polyfit.Platform", "Polyfit.Game")]
    [InlineData("Polyfit.Services", "Polyfit.Platform.Desktop")]
    [InlineData("Polyfit.Levels", "Polyfit.Engine")]
    [InlineData("Polyfit.Engine.Core", "Polyfit.Engine.Drawing")]
    [InlineData("Polyfit.Engine.Drawing", "Polyfit.Engine.Core")]
    [InlineData("Polyfit.Engine.Services", "Polyfit.Engine.Ui")]
    public void ALowerLayerNeverUsesAHigherOne(string lower, string higher)
    {
        var graph = NamespaceGraph.Read(AppContext.BaseDirectory);
        var wrong = graph.Edges
            .Where(e => NamespaceGraph.Within(e.Key, lower))
            .SelectMany(e => e.Value.Where(t => NamespaceGraph.Within(t.Key, higher)).Select(t => $"{e.Key} -> {t.Key} ({t.Value})"))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

internal sealed class NamespaceGraph
{
    // namespace -> used namespace -> one type that shows the use
    public Dictionary<string, Dictionary<string, string>> Edges { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The added dot keeps siblings apart: "Polyfit.Engine.Core" is within "Polyfit.Engine", but a
    /// "Polyfit.EngineX" would not be.
    /// </summary>
    public static bool Within(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    public static NamespaceGraph Read(string folder)
    {
        var graph = new NamespaceGraph();
        // Tests and test helpers may use every layer, so their assemblies would add edges that the
        // rules do not mean.
        var files = Directory.GetFiles(folder, "Polyfit*.dll")
            .Where(f => !Path.GetFileName(f).Contains(".Tests", StringComparison.Ordinal) && !Path.GetFileName(f).StartsWith("Polyfit.Testing", StringComparison.Ordinal));
        foreach (var file in files)
        {
            // The module is closed after its scan, so the graph keeps strings and no Cecil
            // objects.
            using var module = ModuleDefinition.ReadModule(file);
            foreach (var type in module.GetTypes())
            {
                var ns = NamespaceOf(type);
                if (ns.StartsWith("Polyfit", StringComparison.Ordinal))
                {
                    graph.Scan(ns, type);
                }
            }
        }

        return graph;
    }

    /// <summary>
    /// Example: A uses B, B uses C, C uses A. They get the indexes 0, 1 and 2; C finds A on the
    /// stack and takes low 0, which passes back through B. Only A then has low equal to its index,
    /// so it pops C, B and A as one loop. A namespace D that A uses and that leads nowhere keeps
    /// low 3 and is popped alone.
    /// </summary>
    public List<List<string>> Loops()
    {
        // Tarjan's strongly connected components; a component of more than one namespace is a loop.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var loops = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            // A namespace that uses none of ours has no entry in Edges, though it can be the
            // target of one.
            foreach (var w in Edges.TryGetValue(v, out var used) ? used.Keys : Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    // Only a namespace still on the stack can belong to the same loop. One already
                    // popped is in a finished component and must not lower v.
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            if (low[v] == index[v])
            {
                var component = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    component.Add(w);
                }
                while (w != v);
                // Use never records a namespace as using itself, so a component of one is no loop.
                if (component.Count > 1)
                {
                    loops.Add(component);
                }
            }
        }

        // One start may not reach everything, so each namespace not yet visited starts a walk of
        // its own.
        foreach (var v in Edges.Keys.ToList())
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }

        return loops;
    }

    /// <summary>
    /// Edges[a] cannot miss: in a loop of two or more, each member uses another one. Only edges
    /// inside the loop are listed.
    /// </summary>
    public string Describe(List<string> loop) =>
        string.Join("\n", loop.SelectMany(a => Edges[a].Where(b => loop.Contains(b.Key)).Select(b => $"  {a} -> {b.Key} ({b.Value})")));

    /// <summary>
    /// Cecil leaves the namespace of a nested type empty, so the outermost type has to supply it.
    /// This also counts closures and iterators, which the compiler nests, towards the namespace
    /// they were written in.
    /// </summary>
    private static string NamespaceOf(TypeReference type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type.Namespace;
    }

    private void Scan(string ns, TypeDefinition type)
    {
        Use(ns, type, type.BaseType);
        foreach (var i in type.Interfaces)
        {
            Use(ns, type, i.InterfaceType);
        }

        Attributes(ns, type, type);
        foreach (var f in type.Fields)
        {
            Use(ns, type, f.FieldType);
            Attributes(ns, type, f);
        }

        foreach (var p in type.Properties)
        {
            Use(ns, type, p.PropertyType);
        }

        foreach (var e in type.Events)
        {
            Use(ns, type, e.EventType);
        }

        foreach (var m in type.Methods)
        {
            Method(ns, type, m);
            Attributes(ns, type, m);
            // Abstract and interface methods have no body, but their signature and attributes have
            // been counted by now.
            if (!m.HasBody)
            {
                continue;
            }

            foreach (var v in m.Body.Variables)
            {
                Use(ns, type, v.VariableType);
            }

            foreach (var instruction in m.Body.Instructions)
            {
                // Other operands, such as numbers, strings and jump targets, name no type.
                switch (instruction.Operand)
                {
                    case TypeReference t:
                        Use(ns, type, t);
                        break;
                    case MethodReference called:
                        Method(ns, type, called);
                        break;
                    case FieldReference f:
                        Use(ns, type, f.DeclaringType);
                        Use(ns, type, f.FieldType);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Serves declared methods and called ones alike. The generic arguments of a call are walked
    /// separately, because in Make&lt;Foo&gt;() the type Foo appears in neither the parameters nor
    /// the declaring type.
    /// </summary>
    private void Method(string ns, TypeDefinition from, MethodReference m)
    {
        Use(ns, from, m.DeclaringType);
        Use(ns, from, m.ReturnType);
        foreach (var p in m.Parameters)
        {
            Use(ns, from, p.ParameterType);
        }

        if (m is GenericInstanceMethod g)
        {
            foreach (var a in g.GenericArguments)
            {
                Use(ns, from, a);
            }
        }
    }

    private void Attributes(string ns, TypeDefinition from, ICustomAttributeProvider provider)
    {
        foreach (var a in provider.CustomAttributes)
        {
            Use(ns, from, a.AttributeType);
        }
    }

    /// <summary>
    /// Peels arrays, references and generic types down to plain ones. For List&lt;Foo[]&gt; it
    /// visits List, which is dropped as foreign, then the argument Foo[], then Foo, which gives the
    /// edge. A type parameter names no type and ends the walk.
    /// </summary>
    private void Use(string ns, TypeDefinition from, TypeReference? used)
    {
        switch (used)
        {
            case null or GenericParameter:
                return;
            case TypeSpecification wrapper:
                Use(ns, from, wrapper.ElementType);
                if (wrapper is GenericInstanceType g)
                {
                    foreach (var a in g.GenericArguments)
                    {
                        Use(ns, from, a);
                    }
                }

                return;
        }

        var target = NamespaceOf(used);
        if (target == ns || !target.StartsWith("Polyfit", StringComparison.Ordinal))
        {
            return;
        }

        if (!Edges.TryGetValue(ns, out var targets))
        {
            Edges[ns] = targets = new Dictionary<string, string>(StringComparer.Ordinal);
        }

        // The first use found stays as the example; later ones do not replace it.
        targets.TryAdd(target, from.FullName + " uses " + used.FullName);
    }
}
