namespace Game.Core;

/// <summary>
/// Marks a content field that a file may leave out (it keeps its default). Every other field of a
/// content record must be present, so a misspelt or forgotten value is caught when the game starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentOptionalAttribute : Attribute;
