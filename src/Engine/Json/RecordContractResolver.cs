/*
 * Builds the Newtonsoft contracts that decide which members of a record are written and read, in
 * what order, and through which converters and constructor. Newtonsoft calls CreateContract when
 * it first meets a type and keeps the result. For a plain class that leads to
 * CreateObjectContract, whose base call runs CreateProperties, which takes its members from
 * SavedMembers. CreateObjectContract then uses those finished properties to match constructor
 * parameters and reuse their number converters. The strict flag is fixed per instance, so saves
 * and content each need a resolver of their own.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Farmline.Engine.Events;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Farmline.Engine.Json;

/// <summary>
/// The record rules: fields, not properties, under their own names in declaration order (base class
/// first); public fields unless marked <see cref="NotSavedAttribute"/>, other members only when marked
/// <see cref="SaveFieldAttribute"/>; loading through the <see cref="LoadingConstructorAttribute"/>
/// constructor; dates as UTC text; floating-point values always finite. Strict (content) reading also
/// refuses unknown members and requires every member not marked <see cref="ContentOptionalAttribute"/>.
/// </summary>
internal sealed class RecordContractResolver : DefaultContractResolver
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly bool _strict;
    /// <summary>
    /// Serves numbers that belong to no member, such as list elements, map values or a bare number,
    /// so it carries no owner or field name and falls back to 0.
    /// </summary>
    private readonly FiniteNumberConverter _elementNumbers;

    public RecordContractResolver(bool strict)
    {
        _strict = strict;
        _elementNumbers = new FiniteNumberConverter(null, null, 0, strict);
    }

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        // A converter on the contract is only the fallback for its type. Newtonsoft prefers one
        // set on a property, so a field's own number converter, with its safe value, wins over the
        // shared one.
        if (UtcDateConverter.Handles(objectType)) contract.Converter = UtcDateConverter.Instance;
        else if (FiniteNumberConverter.Handles(objectType)) contract.Converter = _elementNumbers;
        else if (typeof(JToken).IsAssignableFrom(objectType)) contract.Converter = TokenConverter.Instance;
        return contract;
    }

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
    {
        var contract = base.CreateDictionaryContract(objectType);
        var keyType = contract.DictionaryKeyType is { } k ? Nullable.GetUnderlyingType(k) ?? k : null;
        // Enumerations are numbers everywhere, map keys included; reading accepts either form.
        if (keyType is { IsEnum: true })
        {
            // Newtonsoft calls this while writing, with the key already turned into text. If
            // Spring has the value 1, "Spring" becomes "1"; flags written as "A, B" with values 1
            // and 2 become "3". Text that does not parse is kept.
            contract.DictionaryKeyResolver = name => Enum.TryParse(keyType, name, out var value)
                ? Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                : name;
        }
        return contract;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);

        var loading = FindLoadingConstructor(objectType);
        if (loading is not null)
        {
            // The base may already have chosen a constructor and filled the parameter list, hence
            // the Clear. The new list must keep the constructor's parameter order, because the
            // compiled creator picks its arguments by position.
            contract.OverrideCreator = CompileCreator(loading);
            contract.CreatorParameters.Clear();
            foreach (var p in CreateConstructorParameters(loading, contract.Properties)) contract.CreatorParameters.Add(p);
        }
        foreach (var p in contract.CreatorParameters)
        {
            // A value bound for a constructor parameter is read with the parameter's converter,
            // not the field's. Borrowing the one from the matching member, letter case ignored,
            // keeps that member's safe value in force on this route.
            var member = p.UnderlyingName is { } n ? contract.Properties.GetClosestMatchProperty(n) : null;
            if (FiniteNumberConverter.Handles(p.PropertyType!))
                p.Converter = member?.Converter ?? NumberConverter(objectType, p.PropertyName!, null);
        }

        if (typeof(ISerializationCallbacks).IsAssignableFrom(objectType))
        {
            contract.OnSerializingCallbacks.Add((o, _) => ((ISerializationCallbacks)o).OnBeforeSerialize());
            contract.OnDeserializedCallbacks.Add((o, _) => ((ISerializationCallbacks)o).OnAfterDeserialize());
        }
        return contract;
    }

    /// <summary>
    /// Replaces the base's choice of members, so the memberSerialization argument has no effect.
    /// The order of the returned list is the order in the written text.
    /// </summary>
    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var result = new List<JsonProperty>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in SavedMembers(type))
        {
            // Fields mode lets the base reach non-public members; which members count is decided above.
            var property = CreateProperty(member, MemberSerialization.Fields);
            // Base levels come first, so when a derived class hides a base field under the same
            // name, the base one is saved and the derived one dropped. Names that differ only in
            // case count as two.
            if (property.Ignored || !names.Add(property.PropertyName!)) continue;
            property.Readable = true;
            // Readonly fields and properties without a setter are still written, but reading can
            // fill them only through a constructor parameter. They are exempt from the strict
            // check below, where Required.Always refuses a null as well as an absent member.
            property.Writable = member switch
            {
                FieldInfo f => !f.IsInitOnly,
                PropertyInfo pi => pi.SetMethod is not null,
                _ => false,
            };
            if (FiniteNumberConverter.Handles(property.PropertyType!) && property.Converter is null)
                property.Converter = NumberConverter(type, member.Name, member);
            // Content must name every member it does not mark optional; saves may lack newer members.
            if (_strict && property.Writable)
                property.Required = member.IsDefined(typeof(ContentOptionalAttribute)) ? Required.Default : Required.Always;
            result.Add(property);
        }
        return result;
    }

    private FiniteNumberConverter NumberConverter(Type owner, string field, MemberInfo? member)
    {
        double safe = member?.GetCustomAttribute<SafeDefaultAttribute>()?.Value ?? 0;
        return new FiniteNumberConverter(TypeName(owner), field, safe, _strict);
    }

    /// <summary>
    /// Makes readable names for error messages: a dictionary from string to a list of int gives
    /// "Dictionary&lt;String,List&lt;Int32&gt;&gt;". A class nested in a generic one can be generic
    /// without a tick in its name, hence the test.
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        string name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>";
    }

    /// <summary>The saved members of a type, base class first, each level in declaration order.</summary>
    internal static IEnumerable<MemberInfo> SavedMembers(Type type)
    {
        // Pushed from the derived type upwards, the levels come off the stack base class first.
        var levels = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) levels.Push(t);

        foreach (var level in levels)
        {
            var marked = level.GetProperties(Declared)
                .Where(p => p.GetIndexParameters().Length == 0 && IsMarked(p) && !IsExcluded(p))
                .OrderBy(p => p.MetadataToken)
                .ToList();
            // An auto-property's value lives in a compiler-made field at the place of its
            // declaration. Finding that field by name lets the property take its place in the
            // order: field A, marked auto-property B, field C are saved as A, B, C.
            var byBackingField = marked.ToDictionary(p => $"<{p.Name}>k__BackingField", p => p, StringComparer.Ordinal);
            var placed = new HashSet<PropertyInfo>();

            // Reflection promises no order, so sorting by metadata token supplies the declaration
            // order.
            foreach (var field in level.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                if (byBackingField.TryGetValue(field.Name, out var auto))
                {
                    placed.Add(auto);
                    yield return auto;
                    continue;
                }
                if (IsSavedField(field)) yield return field;
            }
            // Marked properties with a body of their own have no field to stand in for.
            foreach (var p in marked)
                if (!placed.Contains(p)) yield return p;
        }
    }

    private static bool IsSavedField(FieldInfo field)
    {
        if (field.IsLiteral || field.IsDefined(typeof(CompilerGeneratedAttribute))) return false;
        // Listeners are runtime wiring; reading a save must never swap an event for an empty one.
        if (typeof(Delegate).IsAssignableFrom(field.FieldType) || IsChangeEvent(field.FieldType)) return false;
        // Tested before the public and marked checks, so a field carrying both kinds of attribute
        // is not saved.
        if (IsExcluded(field)) return false;
        return field.IsPublic || IsMarked(field);
    }

    private static bool IsChangeEvent(Type type)
    {
        // Walks up the base classes because comparing generic definitions matches only the exact
        // type; a class derived from a closed ChangeEvent<> is found one step up.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(ChangeEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ChangeEvent<>))) return true;
        }
        return false;
    }

    private static bool IsMarked(MemberInfo m) => m.IsDefined(typeof(SaveFieldAttribute)) || m.IsDefined(typeof(JsonPropertyAttribute));

    private static bool IsExcluded(MemberInfo m) =>
        m.IsDefined(typeof(NotSavedAttribute)) || m.IsDefined(typeof(JsonIgnoreAttribute)) ||
        m.IsDefined(typeof(NonSerializedAttribute));

    /// <summary>
    /// Looks only at the type's own constructors, so a derived record must mark one itself. Null
    /// leaves the base's choice of constructor in place.
    /// </summary>
    private static ConstructorInfo? FindLoadingConstructor(Type type)
    {
        ConstructorInfo? found = null;
        foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!ctor.IsDefined(typeof(LoadingConstructorAttribute))) continue;
            if (found is not null)
                throw new JsonRecordException($"{TypeName(type)} marks more than one loading constructor");
            found = ctor;
        }
        return found;
    }

    private static ObjectConstructor<object> CompileCreator(ConstructorInfo ctor)
    {
        var args = Expression.Parameter(typeof(object[]), "args");
        var parameters = ctor.GetParameters();
        var values = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            // Converting null to a plain value type would throw, hence the test for it. With
            // parameters (int count, string name) and arguments null and "x", count becomes 0 and
            // name "x"; a default in the signature is not used, and a nullable parameter stays
            // null.
            var type = parameters[i].ParameterType;
            Expression item = Expression.ArrayIndex(args, Expression.Constant(i));
            // A member missing from the document arrives as null; a value type then takes its zero.
            values[i] = type.IsValueType && Nullable.GetUnderlyingType(type) is null
                ? Expression.Condition(Expression.Equal(item, Expression.Constant(null)), Expression.Default(type), Expression.Convert(item, type))
                : Expression.Convert(item, type);
        }
        var body = Expression.Convert(Expression.New(ctor, values), typeof(object));
        return Expression.Lambda<ObjectConstructor<object>>(body, args).Compile();
    }
}
