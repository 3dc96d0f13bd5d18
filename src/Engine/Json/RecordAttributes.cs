namespace Farmline.Engine.Json;

/// <summary>Keeps a public field out of saved records (runtime-only state, events, caches).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSavedAttribute : Attribute;

/// <summary>
/// Saves a non-public field, or a property, under its own name. Public fields are saved without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SaveFieldAttribute : Attribute;

/// <summary>
/// The constructor a record is read back through. Each parameter takes the member of the same name,
/// letter case ignored; members no parameter takes are set on the built record afterwards.
/// </summary>
[AttributeUsage(AttributeTargets.Constructor)]
public sealed class LoadingConstructorAttribute : Attribute;

/// <summary>
/// What a floating-point field is written as when it holds NaN or an infinity, for fields where 0
/// would be harmful (a multiplier, say). Without it such a value is written as 0.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class SafeDefaultAttribute(double value) : Attribute
{
    public double Value { get; } = value;
}

/// <summary>
/// Marks a member of a content record that a file may leave out (it keeps its default). Every other
/// member must be present, so a misspelt or forgotten value is caught when the content is read.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentOptionalAttribute : Attribute;

/// <summary>Hooks a record runs around its own conversion, for fields kept in another form on disk.</summary>
public interface ISerializationCallbacks
{
    /// <summary>Runs just before the record is written.</summary>
    void OnBeforeSerialize();

    /// <summary>Runs after the record was read or overwritten from JSON.</summary>
    void OnAfterDeserialize();
}
