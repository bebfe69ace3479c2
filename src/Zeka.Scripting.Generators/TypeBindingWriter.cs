/*
 * Turns one type symbol into the source of a file-local static class: a Declare method that
 * registers members with a builder, and the functions it registers. Write first runs WriteMembers
 * into a separate buffer; that sorts public members into properties, fields and method groups for
 * WriteAccessors and WriteGroup. These write the function bodies and fill the declaration and
 * signature lists, which Write prints ahead of the buffered bodies. The lists are not cleared, so
 * an instance serves one Write. In the written functions, stack index 1 holds self for instance
 * members and the first argument for static ones.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Zeka.Scripting.Generators;

/// <summary>Writes the binding class of one host type.</summary>
internal sealed class TypeBindingWriter
{
    // Operators Lua has metamethods for; equality already goes through Equals on every host object.
    private static readonly Dictionary<string, string> s_Metamethods = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_UnaryNegation"] = "__unm",
    };

    // A delegate's asynchronous pair only throws on this runtime.
    private static readonly HashSet<string> s_DelegateMembers = new() { "BeginInvoke", "EndInvoke" };

    // A type's own ToString is bound (a date's format); the rest are the root object's, or the bridge's (__eq).
    private static readonly HashSet<string> s_ObjectMembers = new() { "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    private readonly INamedTypeSymbol m_Type;
    private readonly string m_ClassName;
    private readonly CodeWriter m_Writer;
    private readonly string m_TypeName;
    /// <summary>
    /// Builder calls, one for each bound name, collected while the bodies are written and printed
    /// inside Declare.
    /// </summary>
    private readonly List<string> m_Declarations = new();
    private readonly List<string> m_Skipped = new();
    private readonly List<string> m_BlackListed = new();
    /// <summary>
    /// Overload tables for the names that have several overloads; an entry's position is its case
    /// number in that name's switch.
    /// </summary>
    private readonly List<string> m_Signatures = new();
    /// <summary>
    /// Null means that no black list is applied.
    /// </summary>
    private readonly GenConfig? m_Config;

    public TypeBindingWriter(INamedTypeSymbol type, string className, CodeWriter writer, GenConfig? config)
    {
        m_Config = config;
        m_Type = type;
        m_ClassName = className;
        m_Writer = writer;
        m_TypeName = ScriptBindingGenerator.Display(type);
    }

    private bool IsValueType => m_Type.IsValueType;

    public void Write()
    {
        CodeWriter w = m_Writer;
        // A file-local class is visible only in its own source file, so whatever calls Declare has
        // to be generated into the same file.
        w.Line($"file static class {m_ClassName}");
        w.Open();
        // The bodies need their own buffer because writing them is what fills the lists printed
        // before them. An enum skips this step and gets an empty Declare.
        var body = new CodeWriter();
        if (m_Type.TypeKind != TypeKind.Enum)
        {
            WriteMembers(body);
        }

        w.Line("internal static void Declare(global::Zeka.Scripting.Bindings.ClassBindingBuilder b)");
        w.Open();
        foreach (string declaration in m_Declarations)
        {
            w.Line(declaration);
        }

        w.Close();
        foreach (string skipped in m_Skipped)
        {
            w.Line("// reflective only: " + skipped);
        }

        foreach (string hidden in m_BlackListed)
        {
            w.Line("// black-listed, never bound: " + hidden);
        }

        foreach (string signatures in m_Signatures)
        {
            w.Line(signatures);
        }

        // The buffered text keeps its relative indentation, and Line adds this class's level to
        // it. Splitting leaves an empty piece after the last '\n', which is dropped here.
        foreach (string line in body.ToString().Split('\n'))
        {
            if (line.Length > 0)
            {
                w.Line(line);
            }
        }

        w.Close();
        w.Line();
    }

    private void WriteMembers(CodeWriter body)
    {
        var staticGroups = new Dictionary<string, List<IMethodSymbol>>();
        var instanceGroups = new Dictionary<string, List<IMethodSymbol>>();
        var ctors = new List<IMethodSymbol>();
        var operatorGroups = new Dictionary<string, List<IMethodSymbol>>();
        // GetMembers gives the members the type declares itself, not the inherited ones. A hidden
        // or non-public member leaves no trace in the output, whereas a black-listed or
        // unsupported one is named in a comment there.
        foreach (ISymbol member in m_Type.GetMembers())
        {
            if (member.DeclaredAccessibility != Accessibility.Public || IsHidden(member))
            {
                continue;
            }

            if (m_Type.TypeKind == TypeKind.Delegate && s_DelegateMembers.Contains(member.Name))
            {
                continue;
            }

            // Checked before Supported, so a member that is both black-listed and unsupported is
            // noted as black-listed.
            if (m_Config is not null && m_Config.IsBlackListed(member))
            {
                m_BlackListed.Add(member.ToDisplayString());
                continue;
            }

            switch (member)
            {
                // A delegate is made from a script function, never from a method pointer.
                case IMethodSymbol { MethodKind: MethodKind.Constructor, IsStatic: false } ctor when !m_Type.IsAbstract && !m_Type.IsStatic && m_Type.TypeKind != TypeKind.Delegate:
                    if (Supported(ctor))
                    {
                        ctors.Add(ctor);
                    }
                    else
                    {
                        m_Skipped.Add(ctor.ToDisplayString());
                    }

                    break;
                // The root object's own ToString, Equals and GetHashCode are its members; elsewhere they are the bridge's.
                case IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.DelegateInvoke } method when !s_ObjectMembers.Contains(method.Name) || m_Type.SpecialType == SpecialType.System_Object:
                    // A generic method has no type arguments that could be written into the call,
                    // so it is noted like an unsupported signature.
                    if (method.IsGenericMethod || !Supported(method))
                    {
                        m_Skipped.Add(method.ToDisplayString());
                        break;
                    }

                    // Static and instance overloads of one name stay apart because their arguments
                    // start at different stack indexes and each group becomes its own function.
                    Dictionary<string, List<IMethodSymbol>> groups = method.IsStatic ? staticGroups : instanceGroups;
                    if (!groups.TryGetValue(method.Name, out List<IMethodSymbol>? list))
                    {
                        groups[method.Name] = list = new List<IMethodSymbol>();
                    }

                    list.Add(method);
                    break;
                // An operator outside the table, such as op_Modulus, matches no case and is left
                // out without a note.
                case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when s_Metamethods.TryGetValue(op.Name, out string? metamethod):
                    if (!Supported(op))
                    {
                        m_Skipped.Add(op.ToDisplayString());
                        break;
                    }

                    if (!operatorGroups.TryGetValue(metamethod, out List<IMethodSymbol>? ops))
                    {
                        operatorGroups[metamethod] = ops = new List<IMethodSymbol>();
                    }

                    ops.Add(op);
                    break;
                case IPropertySymbol property:
                    WriteProperty(body, property);
                    break;
                case IFieldSymbol field when !field.IsImplicitlyDeclared:
                    WriteField(body, field);
                    break;
            }
        }

        // Groups are written after the loop, since the choice between overloads needs the complete
        // list.
        foreach (KeyValuePair<string, List<IMethodSymbol>> group in staticGroups)
        {
            WriteGroup(body, group.Key, group.Value, isStatic: true, isCtor: false);
        }

        foreach (KeyValuePair<string, List<IMethodSymbol>> group in instanceGroups)
        {
            WriteGroup(body, group.Key, group.Value, isStatic: false, isCtor: false);
        }

        // Lua passes both operands, in source order, to the metamethod of either: a static call.
        foreach (KeyValuePair<string, List<IMethodSymbol>> group in operatorGroups)
        {
            WriteGroup(body, group.Key, group.Value, isStatic: true, isCtor: false, isOperator: true);
        }

        // A value type gets a constructor function even when ctors is empty, because WriteGroup
        // itself adds the case without arguments.
        if (ctors.Count > 0 || (IsValueType && !m_Type.IsStatic))
        {
            WriteGroup(body, ".ctor", ctors, isStatic: true, isCtor: true);
        }
    }

    private void WriteProperty(CodeWriter body, IPropertySymbol property)
    {
        if (property.IsIndexer || property.ReturnsByRef || property.ReturnsByRefReadonly || !SupportedType(property.Type))
        {
            m_Skipped.Add(property.ToDisplayString());
            return;
        }

        bool canGet = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
        // An init-only setter cannot be called once the object exists, and instance properties of
        // a readonly struct are kept read-only. A property left with neither accessor is still
        // declared, with null for both.
        bool canSet = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !(IsValueType && property.IsStatic == false && m_Type.IsReadOnly);
        WriteAccessors(body, property.Name, property.Type, property.IsStatic, canGet, canSet);
    }

    private void WriteField(CodeWriter body, IFieldSymbol field)
    {
        if (!SupportedType(field.Type) || field.IsFixedSizeBuffer)
        {
            m_Skipped.Add(field.ToDisplayString());
            return;
        }

        // A constant is reached through the type name, like a static field, and gets no setter.
        bool isStatic = field.IsStatic || field.IsConst;
        bool canSet = !field.IsConst && !field.IsReadOnly;
        WriteAccessors(body, field.Name, field.Type, isStatic, canGet: true, canSet);
    }

    private void WriteAccessors(CodeWriter body, string name, ITypeSymbol type, bool isStatic, bool canGet, bool canSet)
    {
        string valueType = ScriptBindingGenerator.Display(type);
        // Self of a value type comes back by reference. The setter relies on that: C# refuses to
        // assign to a member of a returned copy.
        string target = isStatic ? m_TypeName : IsValueType ? $"V.ReadSelfValue<{m_TypeName}>(env, l)" : $"V.ReadSelf<{m_TypeName}>(env, l)";
        string getter = "null";
        string setter = "null";
        if (canGet)
        {
            getter = "get_" + name;
            body.Line($"private static int {getter}(LuaEnv env, IntPtr l) => V.PushResult<{valueType}>(env, l, {target}.{Escape(name)});");
        }

        if (canSet)
        {
            setter = "set_" + name;
            // An instance setter has self at index 1, so its value is at 2.
            int index = isStatic ? 1 : 2;
            body.Line($"private static int {setter}(LuaEnv env, IntPtr l)");
            body.Open();
            body.Line($"{target}.{Escape(name)} = V.Read<{valueType}>(env, l, {index});");
            body.Line("return 0;");
            body.Close();
        }

        string kind = isStatic ? "StaticProperty" : "Property";
        m_Declarations.Add($"b.{kind}(\"{name}\", {getter}, {setter});");
    }

    /// <summary>
    /// The list can be empty only for the constructor of a value type; the written function then
    /// throws NoOverload for a call that has arguments.
    /// </summary>
    private void WriteGroup(CodeWriter body, string name, List<IMethodSymbol> methods, bool isStatic, bool isCtor, bool isOperator = false)
    {
        // The prefixes keep the written names apart: a type with a static and an instance Add gets
        // static_Add and method_Add, and __add gives operator__add.
        string function = isCtor ? "ctor" : isOperator ? "operator" + name : (isStatic ? "static_" : "method_") + name;
        int first = isStatic ? 1 : 2;
        body.Line($"private static int {function}(LuaEnv env, IntPtr l)");
        body.Open();
        // Written ahead of the overload choice, so a call without arguments returns here and never
        // reaches it.
        if (isCtor && IsValueType)
        {
            body.Line($"if (V.ArgumentCount(l) == 0) return V.Push<{m_TypeName}>(env, l, new {m_TypeName}());");
        }

        string shown = isCtor ? m_Type.Name : m_Type.Name + "." + name;
        if (methods.Count == 1)
        {
            // A lone method takes its arguments as they come, as reflective access does.
            WriteCall(body, methods[0], first, isStatic, isCtor);
        }
        else if (methods.Count > 1)
        {
            // The shortcuts return when they apply and otherwise fall through to the switch
            // written next, so they have to come first.
            WriteArityShortcuts(body, methods, first, isStatic, isCtor);

            // The overload is chosen by the rule that reflective access uses too.
            string signatures = "s_" + function;
            body.Line($"switch (global::Zeka.Scripting.Marshalling.ScriptSignature.Choose(env, l, {first}, {signatures}, \"{shown}\"))");
            body.Open();
            for (int i = 0; i < methods.Count; i++)
            {
                // Cases and signatures both follow the order of methods, so the index from Choose
                // selects the matching call. The last one is the default, which lets the compiler
                // see that each path returns: three overloads give case 0, case 1 and default.
                body.Line(i == methods.Count - 1 ? "default:" : $"case {i}:");
                body.Open();
                WriteCall(body, methods[i], first, isStatic, isCtor);
                body.Close();
            }

            body.Close();
            m_Signatures.Add($"private static readonly global::Zeka.Scripting.Marshalling.ScriptSignature[] {signatures} = new global::Zeka.Scripting.Marshalling.ScriptSignature[] {{ {string.Join(", ", methods.Select(Signature))} }};");
        }
        else
        {
            body.Line($"throw global::Zeka.Scripting.Marshalling.ScriptSignature.NoOverload(env, l, {first}, \"{shown}\");");
        }

        body.Close();

        if (isCtor)
        {
            m_Declarations.Add($"b.Constructor({function});");
        }
        else if (isOperator)
        {
            // An operator reads its operands like a static function but is registered with Method,
            // under its metamethod name.
            m_Declarations.Add($"b.Method(\"{name}\", {function});");
        }
        else
        {
            string kind = isStatic ? "StaticMethod" : "Method";
            m_Declarations.Add($"b.{kind}(\"{name}\", {function});");
        }
    }

    /// <summary>
    /// Where the number of arguments leaves one overload that could take them, the overload rule can
    /// only pick that one, when every argument fits it: check the fit and call it without scoring.
    /// Otherwise, or when an argument does not fit, the rule runs and reports as it always does.
    /// </summary>
    private void WriteArityShortcuts(CodeWriter body, List<IMethodSymbol> methods, int first, bool isStatic, bool isCtor)
    {
        // Each overload accepts Min to Max script arguments. Out parameters do not count, a
        // parameter with a default raises only Max, and a params array removes the upper bound.
        var ranges = methods.Select(m =>
        {
            List<IParameterSymbol> inputs = Inputs(m);
            bool hasParams = inputs.Count > 0 && inputs[inputs.Count - 1].IsParams;
            int required = inputs.Take(hasParams ? inputs.Count - 1 : inputs.Count).Count(p => !p.HasExplicitDefaultValue);
            return (Method: m, Inputs: inputs, Min: required, Max: hasParams ? int.MaxValue : inputs.Count);
        }).ToList();
        // With no bounded overload this is -1, and the loop below tries no count at all.
        int longest = ranges.Where(r => r.Max != int.MaxValue).Select(r => r.Max).DefaultIfEmpty(-1).Max();
        var cases = new List<int>();
        for (int n = 0; n <= longest; n++)
        {
            // M(int) and M(int, string, bool = false) have ranges 1 to 1 and 2 to 3, so counts 1,
            // 2 and 3 each get a case. Adding M(int, params string[]), which takes 1 or more,
            // makes each of those counts ambiguous, and no shortcut is written. A count that only
            // a params overload accepts is left to the rule too.
            if (ranges.Count(r => r.Min <= n && n <= r.Max) == 1 && ranges.First(r => r.Min <= n && n <= r.Max).Max != int.MaxValue)
            {
                cases.Add(n);
            }
        }

        if (cases.Count == 0)
        {
            return;
        }

        // The count includes self for an instance method, so it is taken off before comparing with
        // the script arguments.
        body.Line(first == 1 ? "switch (V.ArgumentCount(l))" : $"switch (V.ArgumentCount(l) - {first - 1})");
        body.Open();
        foreach (int n in cases)
        {
            var only = ranges.First(r => r.Min <= n && n <= r.Max);
            body.Line($"case {n}:");
            body.Open();
            // Only the n arguments passed are checked; WriteCall fills in the defaults of the
            // rest. For n = 0 the condition is empty and the call is written without an if.
            string fits = string.Join(" && ", only.Inputs.Take(n).Select((p, i) => $"V.Fits<{ScriptBindingGenerator.Display(p.Type)}>(env, l, {first + i})"));
            if (fits.Length > 0)
            {
                body.Line($"if ({fits})");
                body.Open();
                WriteCall(body, only.Method, first, isStatic, isCtor);
                body.Close();
                // Reached when an argument does not fit: it leaves this switch, and control goes
                // on to the overload rule.
                body.Line("break;");
            }
            else
            {
                WriteCall(body, only.Method, first, isStatic, isCtor);
            }

            body.Close();
        }

        body.Close();
    }

    /// <summary>The script-side signature of one overload, for the shared overload rule.</summary>
    private static string Signature(IMethodSymbol method)
    {
        // For M(int a, int b = 0, params string[] c) this lists int, int and string[], with 1
        // required argument and the params flag true. The counting has to agree with
        // WriteArityShortcuts, or a shortcut could pick an overload that the rule would not.
        List<IParameterSymbol> inputs = Inputs(method);
        bool hasParams = inputs.Count > 0 && inputs[inputs.Count - 1].IsParams;
        int fixedCount = hasParams ? inputs.Count - 1 : inputs.Count;
        int required = inputs.Take(fixedCount).Count(p => !p.HasExplicitDefaultValue);
        string types = inputs.Count == 0
            ? "global::System.Type.EmptyTypes"
            : "new global::System.Type[] { " + string.Join(", ", inputs.Select(p => $"typeof({ScriptBindingGenerator.Display(p.Type)})")) + " }";
        return $"new global::Zeka.Scripting.Marshalling.ScriptSignature({types}, {required}, {(hasParams ? "true" : "false")})";
    }

    /// <summary>
    /// Writes the reads, the call, the pushes and the return of one overload; the text always ends
    /// in a return, so callers add no break after it. For an instance method bool TryGet(string
    /// key, out int value), a0 is read from index 2, a1 is only declared, the call is
    /// self.TryGet(a0, out a1), then r and a1 are pushed and the function returns 2.
    /// </summary>
    private void WriteCall(CodeWriter body, IMethodSymbol method, int first, bool isStatic, bool isCtor)
    {
        var args = new List<string>();
        var after = new List<string>();
        int idx = first;
        int n = 0;
        // Self is checked before the arguments, so a call made with '.' is reported as such.
        if (!isStatic && !isCtor)
        {
            // A ref local makes a method that changes its struct act on the value referred to, not
            // on a copy in the local.
            body.Line(IsValueType
                ? $"ref {m_TypeName} self = ref V.ReadSelfValue<{m_TypeName}>(env, l);"
                : $"{m_TypeName} self = V.ReadSelf<{m_TypeName}>(env, l);");
        }

        foreach (IParameterSymbol p in method.Parameters)
        {
            string local = "a" + n++;
            string type = ScriptBindingGenerator.Display(p.Type);
            // The script passes nothing for an out parameter, so idx stays while n moves on, and
            // the next input still reads the next stack index.
            if (p.RefKind == RefKind.Out)
            {
                body.Line($"{type} {local};");
                args.Add("out " + local);
                after.Add(local);
                continue;
            }

            string read;
            // Tested before the default and the plain read, because a params array gathers its
            // elements from idx onwards instead of reading one value.
            if (p.IsParams && p.Type is IArrayTypeSymbol array)
            {
                read = $"V.ReadParams<{ScriptBindingGenerator.Display(array.ElementType)}>(env, l, {idx})";
            }
            else if (p.HasExplicitDefaultValue)
            {
                // The default applies only when the call ends before this index. In a static M(int
                // a, int b = 5), b is at index 2, so a call with one argument uses 5.
                read = $"V.ArgumentCount(l) >= {idx} ? V.Read<{type}>(env, l, {idx}) : {DefaultValue(p)}";
            }
            else
            {
                read = $"V.Read<{type}>(env, l, {idx})";
            }

            body.Line($"{type} {local} = {read};");
            // A ref parameter is both read and handed back: its local is pushed after the call
            // along with the out values.
            if (p.RefKind == RefKind.Ref)
            {
                args.Add("ref " + local);
                after.Add(local);
            }
            else
            {
                // An "in" parameter also lands here, as C# accepts a plain argument for it.
                args.Add(local);
            }

            idx++;
        }

        string argList = string.Join(", ", args);
        string call;
        if (isCtor)
        {
            call = $"new {m_TypeName}({argList})";
        }
        else if (method.MethodKind == MethodKind.UserDefinedOperator)
        {
            // C# does not allow a call to op_Addition by name, so the expression is written with
            // its token: "a0 + a1", or "-a0" for the one-operand form.
            call = args.Count == 1 ? $"{OperatorToken(method.Name)}{args[0]}" : $"{args[0]} {OperatorToken(method.Name)} {args[1]}";
        }
        else if (isStatic)
        {
            call = $"{m_TypeName}.{Escape(method.Name)}({argList})";
        }
        else
        {
            call = $"self.{Escape(method.Name)}({argList})";
        }

        bool returns = isCtor || !method.ReturnsVoid;
        if (returns)
        {
            string resultType = isCtor ? m_TypeName : ScriptBindingGenerator.Display(method.ReturnType);
            body.Line($"{resultType} r = {call};");
            if (after.Count == 0)
            {
                // The only result: an inline value is made into its userdata by the shim.
                body.Line($"return V.PushResult<{resultType}>(env, l, r);");
                return;
            }

            body.Line($"V.Push<{resultType}>(env, l, r);");
        }
        else
        {
            body.Line(call + ";");
        }

        // Results go out in a fixed order, the return value first and then the ref and out values
        // in parameter order; the count returned below has to match these pushes.
        foreach (string local in after)
        {
            body.Line($"V.PushObject(env, l, {local});");
        }

        body.Line($"return {(returns ? 1 : 0) + after.Count};");
    }

    /// <summary>
    /// The last arm serves op_UnaryNegation, the one remaining name in s_Metamethods. A new
    /// operator in that table needs an arm here as well, or it would be written as a minus.
    /// </summary>
    private static string OperatorToken(string name) => name switch
    {
        "op_Addition" => "+",
        "op_Subtraction" => "-",
        "op_Multiply" => "*",
        "op_Division" => "/",
        _ => "-",
    };

    /// <summary>
    /// The parameters a script supplies; ref ones stay in, since their starting value is read from
    /// the stack.
    /// </summary>
    private static List<IParameterSymbol> Inputs(IMethodSymbol method) => method.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();

    private static string DefaultValue(IParameterSymbol p)
    {
        string type = ScriptBindingGenerator.Display(p.Type);
        object? value = p.ExplicitDefaultValue;
        // Null also stands for the default of a struct parameter, so default(type) is written
        // instead of the null literal.
        if (value is null)
        {
            return $"default({type})";
        }

        // The formatter writes non-finite numbers as bare words ("Infinity"), which do not compile.
        string? nonFinite = value switch
        {
            float f when float.IsNaN(f) || float.IsInfinity(f) => "float." + (float.IsNaN(f) ? "NaN" : f > 0 ? "PositiveInfinity" : "NegativeInfinity"),
            double d when double.IsNaN(d) || double.IsInfinity(d) => "double." + (double.IsNaN(d) ? "NaN" : d > 0 ? "PositiveInfinity" : "NegativeInfinity"),
            _ => null,
        };
        if (nonFinite is not null)
        {
            return $"({type})({nonFinite})";
        }

        string literal = Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatPrimitive(value, quoteStrings: true, useHexadecimalNumbers: false);
        // The cast turns the raw constant back into the parameter's type, for instance an enum
        // whose default arrives as a number. The inner parentheses matter for negatives: "(E)-1"
        // would parse as a subtraction, "(E)(-1)" does not.
        return value is string ? literal : $"({type})({literal})";
    }

    private static bool Supported(IMethodSymbol method)
    {
        // A result returned by reference is refused, as is any parameter or result type that
        // SupportedType rejects.
        if (method.ReturnsByRef || method.ReturnsByRefReadonly || (!method.ReturnsVoid && !SupportedType(method.ReturnType)))
        {
            return false;
        }

        return method.Parameters.All(p => SupportedType(p.Type) && p.RefKind != RefKind.RefReadOnlyParameter);
    }

    /// <summary>
    /// Types end up as type arguments in the written calls, such as V.Read&lt;T&gt;, where a
    /// pointer cannot stand. A bare type parameter would name nothing in the written class, which
    /// is not generic.
    /// </summary>
    private static bool SupportedType(ITypeSymbol type)
        => type.TypeKind != TypeKind.Pointer
           && type.TypeKind != TypeKind.FunctionPointer
           && type.TypeKind != TypeKind.TypeParameter
           && !type.IsRefLikeType
           && !(type is INamedTypeSymbol { IsUnboundGenericType: true });

    /// <summary>
    /// Calling a member marked [Obsolete("...", true)] is a compile error, so a binding for it
    /// would break the generated source. With only a message, or with false, it is a warning and
    /// the member stays bound.
    /// </summary>
    private static bool IsHidden(ISymbol member)
        => member.GetAttributes().Any(a =>
            a.AttributeClass?.ToDisplayString() == "Zeka.Scripting.ScriptHiddenAttribute"
            || (a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute" && a.ConstructorArguments.Length == 2 && a.ConstructorArguments[1].Value is true));

    /// <summary>
    /// Needed only where a name stands alone in C#; the function names built with a prefix cannot
    /// be keywords.
    /// </summary>
    private static string Escape(string name) => SyntaxFacts(name) ? "@" + name : name;

    private static bool SyntaxFacts(string name) => Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
