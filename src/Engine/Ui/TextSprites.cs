using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

/// <summary>
/// A table of the icons a text can show inline: <c>&lt;sprite=0&gt;</c> and <c>&lt;sprite index=0&gt;</c> pick
/// an entry by position, <c>&lt;sprite name="Soft"&gt;</c> by name; each entry names a sprite of the
/// <see cref="Rendering.SpriteRegistry"/>.
/// </summary>
public sealed class TextSpriteAsset
{
    private readonly List<(string Name, string Sprite)> _entries = [];

    internal TextSpriteAsset(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<(string Name, string Sprite)> Entries => _entries;

    /// <summary>Adds an entry at the next index; a name already present is replaced in place.</summary>
    public TextSpriteAsset Add(string name, string sprite)
    {
        int i = _entries.FindIndex(e => e.Name == name);
        if (i >= 0) _entries[i] = (name, sprite);
        else _entries.Add((name, sprite));
        TextSprites.Version++;
        return this;
    }

    public string? SpriteAt(int index) => index >= 0 && index < _entries.Count ? _entries[index].Sprite : null;

    public string? SpriteNamed(string name)
    {
        foreach (var e in _entries)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e.Sprite;
        }

        return null;
    }
}

/// <summary>The inline icon tables of the current engine, by asset name.</summary>
public static class TextSprites
{
    public const string DefaultAsset = "Default";

    private static readonly EngineLocal<Dictionary<string, TextSpriteAsset>> Assets = new(() => new Dictionary<string, TextSpriteAsset>(StringComparer.Ordinal));
    private static readonly EngineLocal<VersionBox> VersionLocal = new(() => new VersionBox());

    /// <summary>Bumped on every change, so texts lay themselves out again.</summary>
    public static int Version
    {
        get => VersionLocal.Value.Value;
        internal set => VersionLocal.Value.Value = value;
    }

    public static TextSpriteAsset Default => Get(DefaultAsset);

    /// <summary>The asset of that name, created empty on first use.</summary>
    public static TextSpriteAsset Get(string name)
    {
        var all = Assets.Value;
        if (!all.TryGetValue(name, out var asset))
        {
            all[name] = asset = new TextSpriteAsset(name);
            Version++;
        }

        return asset;
    }

    public static bool TryGet(string name, out TextSpriteAsset asset) => Assets.Value.TryGetValue(name, out asset!);

    private sealed class VersionBox
    {
        public int Value;
    }
}
