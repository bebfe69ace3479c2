/*
 * Reads a generator's configuration out of C# syntax, without running the class that holds it.
 * Read walks one class declaration, finds three members by their names and resolves the typeof
 * expressions and string constants in them through the semantic model. IsBlackListed then checks
 * symbols against the collected entries by comparing names from NameOf, so an entry has to spell a
 * type exactly as NameOf does.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Zeka.Scripting.Generators;

/// <summary>What the class marked ScriptGenConfig declares: its bound types and its black list, read from the source.</summary>
internal sealed class GenConfig
{
    public const string AttributeName = "Zeka.Scripting.Bindings.ScriptGenConfigAttribute";

    private GenConfig(INamedTypeSymbol type)
    {
        Type = type;
    }

    public INamedTypeSymbol Type { get; }

    public List<INamedTypeSymbol> BoundTypes { get; } = new();

    public List<INamedTypeSymbol> CallbackTypes { get; } = new();

    /// <summary>Type name, member name, parameter type names (empty: every overload).</summary>
    public List<(string Type, string Member, string[] Parameters)> BlackList { get; } = new();

    /// <summary>Entries the generator cannot read: each would be hidden at run time but bound here.</summary>
    public List<Location> UnreadEntries { get; } = new();

    /// <summary>
    /// Gives null when the declaration has no type symbol. Only members written in this declaration
    /// are seen, so another part of a partial class adds nothing.
    /// </summary>
    public static GenConfig? Read(Compilation compilation, ClassDeclarationSyntax declaration)
    {
        SemanticModel model = compilation.GetSemanticModel(declaration.SyntaxTree);
        if (model.GetDeclaredSymbol(declaration) is not INamedTypeSymbol type)
        {
            return null;
        }

        var config = new GenConfig(type);
        foreach (MemberDeclarationSyntax member in declaration.Members)
        {
            (string? name, ExpressionSyntax? value) = member switch
            {
                FieldDeclarationSyntax f when f.Declaration.Variables.Count == 1 => (f.Declaration.Variables[0].Identifier.Text, f.Declaration.Variables[0].Initializer?.Value),
                PropertyDeclarationSyntax p => (p.Identifier.Text, p.Initializer?.Value ?? p.ExpressionBody?.Expression),
                _ => (null, null),
            };
            // A getter with a block body, a field without an initializer and a declaration of
            // several fields all give no expression; they are passed over and not reported in
            // UnreadEntries.
            if (value is null)
            {
                continue;
            }

            switch (name)
            {
                case "BoundTypes":
                    config.BoundTypes.AddRange(TypesOf(model, value));
                    break;
                case "CallbackTypes":
                    config.CallbackTypes.AddRange(TypesOf(model, value));
                    break;
                case "BlackList":
                    // DescendantNodes leaves out the value itself, so an outer "new List<...> {
                    // ... }" is not taken for an entry; only the creations inside it are.
                    foreach (BaseObjectCreationExpressionSyntax creation in value.DescendantNodes().OfType<BaseObjectCreationExpressionSyntax>())
                    {
                        string[] texts = (creation.ArgumentList?.Arguments ?? default)
                            .Select(a => model.GetConstantValue(a.Expression).Value as string)
                            .Where(t => t is not null)
                            .Select(t => t!)
                            .ToArray();
                        int given = creation.ArgumentList?.Arguments.Count ?? 0;
                        // Arguments that are not constant strings were dropped above, so a shorter
                        // array means that one could not be read. ("A.B", "M", "System.Int32")
                        // hides the overload of M that takes one int; three arguments with one
                        // non-constant leave two texts against three given, and the entry is
                        // unread.
                        if (texts.Length >= 2 && texts.Length == given)
                        {
                            config.BlackList.Add((texts[0], texts[1], texts.Skip(2).ToArray()));
                        }
                        else
                        {
                            config.UnreadEntries.Add(creation.GetLocation());
                        }
                    }

                    break;
            }
        }

        return config;
    }

    public bool IsBlackListed(ISymbol member)
    {
        if (member.ContainingType is null)
        {
            return false;
        }

        string typeName = NameOf(member.ContainingType);
        foreach ((string type, string name, string[] parameters) in BlackList)
        {
            if (type != typeName || name != member.Name)
            {
                continue;
            }

            // A property or field has no overloads to tell apart, so it is hidden even if the
            // entry lists parameter types.
            if (parameters.Length == 0 || member is not IMethodSymbol method)
            {
                return true;
            }

            if (method.Parameters.Length == parameters.Length
                && method.Parameters.Select(p => NameOf(p.Type)).SequenceEqual(parameters))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The run-time naming: namespace and enclosing types joined by dots, generics by their definition (List`1).</summary>
    public static string NameOf(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol array)
        {
            return NameOf(array.ElementType) + "[]";
        }

        // The definition drops type arguments: List<int> becomes
        // System.Collections.Generic.List`1, and a class Inner inside Outer in namespace A becomes
        // A.Outer.Inner.
        ITypeSymbol definition = type.OriginalDefinition;
        string name = definition.MetadataName;
        for (INamedTypeSymbol? outer = definition.ContainingType; outer is not null; outer = outer.ContainingType)
        {
            name = outer.MetadataName + "." + name;
        }

        INamespaceSymbol? ns = definition.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }

    /// <summary>
    /// Takes each typeof anywhere in the expression, in source order and without removing
    /// duplicates. An array or an unresolved type is no named type symbol and drops out.
    /// </summary>
    private static IEnumerable<INamedTypeSymbol> TypesOf(SemanticModel model, ExpressionSyntax value)
        => value.DescendantNodesAndSelf().OfType<TypeOfExpressionSyntax>()
            .Select(t => model.GetTypeInfo(t.Type).Type)
            .OfType<INamedTypeSymbol>();
}
