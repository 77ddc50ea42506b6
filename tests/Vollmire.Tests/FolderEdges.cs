using Mono.Cecil;

namespace Vollmire.Tests;

/// <summary>
/// The folder-to-folder dependencies of the compiled game, read from its assembly: for every type, the game types it
/// names in its base type, interfaces, fields, properties, events, method signatures, attributes, locals and method
/// bodies (types, fields and methods it refers to), mapped to folders by namespace. Nested and compiler-made types
/// count for the folder of the type they sit in.
/// </summary>
public static class FolderEdges
{
    /// <summary>The folder of a game namespace: its first part below Vollmire in lower case, with core/startup apart
    /// (the composition root) and the entry point's own namespace as "program"; null for a namespace outside the game.</summary>
    public static string? FolderOf(string ns)
    {
        if (ns == "Vollmire")
            return "program";
        if (!ns.StartsWith("Vollmire.", StringComparison.Ordinal))
            return null;
        if (ns == "Vollmire.Core.Startup" || ns.StartsWith("Vollmire.Core.Startup.", StringComparison.Ordinal))
            return "core/startup";
        var rest = ns["Vollmire.".Length..];
        var dot = rest.IndexOf('.');
        return (dot < 0 ? rest : rest[..dot]).ToLowerInvariant();
    }

    /// <summary>Every use of a type of one folder by a type of another in the assembly at <paramref name="path"/>, by type pair.</summary>
    public static SortedSet<(string From, string To, string FromType, string ToType)> ReadAll(string path)
    {
        var edges = new SortedSet<(string, string, string, string)>();
        using var module = ModuleDefinition.ReadModule(path);
        var gameAssembly = module.Assembly.Name.Name;
        foreach (var type in module.GetTypes())
        {
            var outer = Outermost(type);
            var from = FolderOf(outer.Namespace);
            if (from == null)
                continue;
            foreach (var used in UsedTypes(type))
            {
                if (used.Scope is AssemblyNameReference other && other.Name != gameAssembly)
                    continue;
                if (used.Scope is ModuleDefinition m && m != module)
                    continue;
                var usedOuter = used;
                while (usedOuter.DeclaringType != null)
                    usedOuter = usedOuter.DeclaringType;
                var to = FolderOf(usedOuter.Namespace);
                if (to == null || to == from)
                    continue;
                edges.Add((from, to, outer.FullName, usedOuter.FullName));
            }
        }
        return edges;
    }

    static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null)
            type = type.DeclaringType;
        return type;
    }

    static IEnumerable<TypeReference> UsedTypes(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t)
        {
            switch (t)
            {
                case null:
                    return;
                case GenericInstanceType g:
                    Add(g.ElementType);
                    foreach (var a in g.GenericArguments)
                        Add(a);
                    return;
                case TypeSpecification s:
                    Add(s.ElementType);
                    return;
                case GenericParameter:
                    return;
                default:
                    found.Add(t);
                    return;
            }
        }
        void AddMethod(MethodReference m)
        {
            Add(m.DeclaringType);
            Add(m.ReturnType);
            foreach (var p in m.Parameters)
                Add(p.ParameterType);
            if (m is GenericInstanceMethod gm)
                foreach (var a in gm.GenericArguments)
                    Add(a);
        }
        void AddAttributes(ICustomAttributeProvider provider)
        {
            if (!provider.HasCustomAttributes)
                return;
            foreach (var attribute in provider.CustomAttributes)
            {
                AddMethod(attribute.Constructor);
                foreach (var arg in attribute.ConstructorArguments.Concat(attribute.Properties.Select(p => p.Argument)).Concat(attribute.Fields.Select(f => f.Argument)))
                    if (arg.Value is TypeReference typeArg)
                        Add(typeArg);
            }
        }
        void AddGenericParameters(IGenericParameterProvider provider)
        {
            foreach (var gp in provider.GenericParameters)
                foreach (var c in gp.Constraints)
                    Add(c.ConstraintType);
        }

        Add(type.BaseType);
        foreach (var i in type.Interfaces)
            Add(i.InterfaceType);
        AddAttributes(type);
        AddGenericParameters(type);
        foreach (var f in type.Fields)
        {
            Add(f.FieldType);
            AddAttributes(f);
        }
        foreach (var p in type.Properties)
        {
            Add(p.PropertyType);
            AddAttributes(p);
        }
        foreach (var e in type.Events)
        {
            Add(e.EventType);
            AddAttributes(e);
        }
        foreach (var m in type.Methods)
        {
            AddMethod(m);
            AddAttributes(m);
            AddGenericParameters(m);
            foreach (var p in m.Parameters)
                AddAttributes(p);
            foreach (var o in m.Overrides)
                AddMethod(o);
            if (!m.HasBody)
                continue;
            foreach (var v in m.Body.Variables)
                Add(v.VariableType);
            foreach (var h in m.Body.ExceptionHandlers)
                Add(h.CatchType);
            foreach (var instruction in m.Body.Instructions)
            {
                switch (instruction.Operand)
                {
                    case TypeReference t:
                        Add(t);
                        break;
                    case MethodReference mr:
                        AddMethod(mr);
                        break;
                    case FieldReference fr:
                        Add(fr.DeclaringType);
                        Add(fr.FieldType);
                        break;
                    case CallSite cs:
                        Add(cs.ReturnType);
                        foreach (var p in cs.Parameters)
                            Add(p.ParameterType);
                        break;
                }
            }
        }
        return found;
    }
}
