using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The settings' name field: the name the daily board shows in a light box ("Player" and the start
/// of the device id, dimmer, while none is set), "NAME" over it and a hint of what a press does. A press (or Enter on its focus) starts typing: the keyboard's text comes
/// in, Backspace takes the last character off, Enter keeps the name, Escape leaves it as it was. A
/// character goes in only when the name stays one the rule of <see cref="PlayerName"/> keeps (a
/// space waits for the next letter), so what is typed is always a name the server takes; and only
/// when the game's lettering can draw it (a character it has no glyph for would show as a "?"
/// on every board). An empty name goes back to none.
/// </summary>
public sealed class NameEntry : Component
{
    public const string Caret = "_";

    private string _typed = "";

    /// <summary>The name in the box, the hint beside the caption over it, and the box's picture.</summary>
    public TextRenderer? Label, Hint;
    public SpriteRenderer? Box;

    /// <summary>The box's size (world units), the caption's height over its centre; the name shrinks to stay clear of the pencil.</summary>
    public const float BoxWidth = 3.0f, BoxHeight = 0.42f, CaptionY = 0.36f, TextWidth = 2.35f, TextHeight = 0.24f;

    public const string RestHint = "click to change", TypingHint = "Enter keeps, Esc undoes";

    /// <summary>Being typed in now.</summary>
    public bool Editing { get; private set; }

    /// <summary>The text as typed so far (while editing).</summary>
    public string Typed => _typed;

    protected override void Start() => Show();

    private string DeviceId => GameData.Phone_UUID is { Length: > 0 } id ? id : scene.DeviceId;

    /// <summary>The box's text when not typed in.</summary>
    public string Shown => DailyOnline.ShownName(DeviceId);

    /// <summary>The field's ink at rest, while it is typed in, and for the default name and the hint.</summary>
    public static readonly Color Ink = new(0.29f, 0.16f, 0.39f, 1f), TypingInk = new(0.80f, 0.22f, 0.42f, 1f),
        Dim = new(0.68f, 0.60f, 0.74f, 1f);

    private void Show()
    {
        if (Label == null) return;
        string text = Editing ? _typed + Caret : Shown;
        Label.text = text;
        // A long name shrinks to stay clear of the pencil.
        float width = Label.font is { LineHeight: > 0 } f ? f.Measure(text) * TextHeight / f.LineHeight : 0f;
        Label.lineHeight = width > TextWidth ? TextHeight * TextWidth / width : TextHeight;
        Label.color = Editing ? TypingInk : DailyOnline.StoredName.Length > 0 ? Ink : Dim;
        if (Hint != null) Hint.text = Editing ? TypingHint : RestHint;
    }

    /// <summary>Starts typing, or keeps what was typed when it is under way (a second press).</summary>
    public void Press()
    {
        if (Editing)
        {
            Finish(keep: true);
            return;
        }
        Editing = true;
        _typed = DailyOnline.StoredName;
        scene.Input.TextOwner = this;
        // What was typed before the field opened is not the name.
        scene.Input.TakeTyped();
        Show();
        Trace.Write("window", "name field typing");
    }

    /// <summary>Ends typing: the name is kept (when the rule takes it) or the old one stays.</summary>
    public void Finish(bool keep)
    {
        if (!Editing) return;
        Editing = false;
        if (scene.Input.TextOwner == this) scene.Input.TextOwner = null;
        if (keep)
        {
            if (_typed.Trim(' ').Length == 0)
            {
                Prefs.SetString(DailyOnline.NameKey, "");
                Trace.Write("window", "name cleared");
            }
            else if (DailyOnline.StoreName(_typed, out var problem)) Trace.Write("window", "name set to " + DailyOnline.StoredName);
            else Trace.Write("window", "name not kept: " + problem);
        }
        Show();
    }

    /// <summary>Adds one typed character when the name stays a name the rule keeps; false when it is refused.</summary>
    public bool Type(string text)
    {
        bool all = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\b')
            {
                if (_typed.Length > 0)
                {
                    int cut = char.IsLowSurrogate(_typed[^1]) && _typed.Length > 1 ? 2 : 1;
                    _typed = _typed[..^cut];
                }
                continue;
            }
            if (!Drawable(rune))
            {
                all = false;
                continue;
            }
            string next = _typed + rune.ToString();
            bool fits = rune.Value == ' '
                ? _typed.Length > 0 && !_typed.EndsWith(' ') && PlayerName.Check(next + "a", out _) != null
                : PlayerName.Check(next, out _) != null;
            if (fits) _typed = next;
            else all = false;
        }
        Show();
        return all;
    }

    /// <summary>Whether the field's lettering has a glyph for <paramref name="rune"/> (any, with no font to ask).</summary>
    private bool Drawable(System.Text.Rune rune) =>
        Label?.font is not { } font || (rune.IsBmp && font.TryGet((char)rune.Value, out _));

    protected override void Update()
    {
        if (!Editing) return;
        var input = scene.Input;
        string typed = input.TakeTyped();
        if (typed.Length > 0) Type(typed);
        if (input.TakeKeyDown(Key.Enter)) Finish(keep: true);
        else if (input.TakeKeyDown(Key.Escape)) Finish(keep: false);
    }

    protected override void OnDestroy()
    {
        // Closed while typing: what was typed is kept, as a press elsewhere would keep it.
        if (Editing) Finish(keep: true);
    }
}
