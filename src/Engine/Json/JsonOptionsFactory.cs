using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace DigitRun.Engine;

/// <summary>Builds the shared options of <see cref="Json"/>: fields included, member order fixed, lenient numbers.</summary>
internal static class JsonOptionsFactory
{
    /// <summary>The shared options; with <paramref name="generated"/>, the same rules over a source-generated context's metadata.</summary>
    public static JsonSerializerOptions Create(IJsonTypeInfoResolver? generated = null)
    {
        // A generated context lists a type's members as reflection does (the type's own before its base's, properties
        // before fields), so the same modifier puts them in the written order.
        IJsonTypeInfoResolver resolver;
        if (generated is null)
        {
            var reflection = new DefaultJsonTypeInfoResolver();
            reflection.Modifiers.Add(OrderFieldsFirst);
            resolver = reflection;
        }
        else { resolver = generated.WithAddedModifier(OrderFieldsFirst); }
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new LenientIntConverter());
        options.Converters.Add(new LenientLongConverter());
        options.Converters.Add(new LenientEnumConverterFactory());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Fields come first, in declaration order from the base type down, then properties that can be set;
    /// computed read-only properties are not written.
    /// </summary>
    private static void OrderFieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) { return; }
        var chain = new List<Type>();
        // Inserting at the front puts the most basic type at index 0, so the index serves as the
        // depth in Rank.
        for (var t = info.Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) { chain.Insert(0, t); }

        // Removals are collected first because changing info.Properties inside the foreach would
        // break the enumeration.
        var toRemove = new List<JsonPropertyInfo>();
        foreach (var p in info.Properties)
        {
            switch (p.AttributeProvider)
            {
                case FieldInfo f:
                    p.Order = Rank(chain, f.DeclaringType, 0, f.MetadataToken);
                    break;
                case PropertyInfo prop:
                    // An init accessor counts as a public setter. A property without one is kept
                    // if a constructor parameter supplies its value.
                    bool settable = prop.SetMethod is { IsPublic: true } || IsConstructorParameter(p);
                    if (!settable && p.Get is not null) { toRemove.Add(p); break; }
                    p.Order = Rank(chain, prop.DeclaringType, 1, prop.MetadataToken);
                    break;
            }
        }
        foreach (var p in toRemove) { info.Properties.Remove(p); }
    }

    private static bool IsConstructorParameter(JsonPropertyInfo p) => p.AssociatedParameter is not null;

    // Metadata tokens grow in declaration order within a type; tokens stay below 2^24 per table.
    private static int Rank(List<Type> chain, Type? declaring, int kind, int token)
    {
        // A declaring type that is missing from the chain counts as depth 0.
        int depth = declaring is null ? 0 : Math.Max(0, chain.IndexOf(declaring));
        // Depth outweighs kind, and kind outweighs the token, so a base type's properties precede
        // a derived type's fields. At depth 1 with token bits 5, a field ranks 67108869 and a
        // property 100663301. The sum fits an int for depths up to 31.
        return depth * 0x4000000 + kind * 0x2000000 + (token & 0xFFFFFF);
    }
}
