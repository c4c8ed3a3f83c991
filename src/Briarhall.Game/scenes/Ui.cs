using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>The game's palette and type sizes, so every scene reads as one game.</summary>
public static class Theme
{
    public static readonly Color Plum = Color.FromBytes(0x4A, 0x25, 0x45);
    public static readonly Color DeepPlum = Color.FromBytes(0x2B, 0x14, 0x2A);
    public static readonly Color Rose = Color.FromBytes(0xC9, 0x7B, 0x84);
    public static readonly Color RoseGold = Color.FromBytes(0xD8, 0xA7, 0x7C);
    public static readonly Color Ivory = Color.FromBytes(0xFB, 0xF5, 0xEC);
    public static readonly Color Sage = Color.FromBytes(0x8F, 0xA8, 0x8C);
    public static readonly Color Ink = Color.FromBytes(0x2E, 0x22, 0x2C);
    public static readonly Color Muted = Color.FromBytes(0x7A, 0x6A, 0x74);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    public const float Title = 40;
    public const float Body = 30;
    public const float Small = 24;
}

/// <summary>
/// Small builders for the scene layouts: panels, labels, buttons, toggles, sliders, inputs and
/// scroll lists in the game's skin. A missing skin picture falls back to a flat colour panel.
/// </summary>
public static class Ui
{
    public static Sprite? Skin(string name) => GameHost.Current.Resources.LoadSprite("ui/" + name);

    public static SceneObject Panel(SceneObject parent, string name, Rect rect, string? skin = SkinNames.Panel, Color? color = null, bool raycast = true)
    {
        var o = parent.CreateChild(name, rect);
        var image = o.AddComponent<Image>();
        image.Sprite = skin is null ? null : Skin(skin);
        image.Type = image.Sprite?.IsSliced == true ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? (image.Sprite is null && skin is not null ? Theme.Ivory : Color.White);
        image.RaycastTarget = raycast;
        image.CornerRadius = 18;
        return o;
    }

    /// <summary>A picture that fills its rectangle and lets clicks through.</summary>
    public static Image Picture(SceneObject parent, string name, Rect rect, Sprite? sprite = null, bool preserveAspect = false)
    {
        var o = parent.CreateChild(name, rect);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        image.HideWhenEmpty = true;
        return image;
    }

    /// <summary>The title logo, its subtitle in the language chosen (the picture has Korean words baked in).</summary>
    public static Image Logo(SceneObject parent, string name, Rect rect)
    {
        var image = Picture(parent, name, rect, Skin(SkinNames.Logo), preserveAspect: true);
        image.GameObject.AddComponent<LanguagePicture>().Skin = SkinNames.Logo;
        return image;
    }

    public static Label Text(SceneObject parent, string name, Rect rect, string text = "", float size = Theme.Body, Color? color = null, TextAlign align = TextAlign.TopLeft)
    {
        var o = parent.CreateChild(name, rect);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Ink;
        label.Alignment = align;
        return label;
    }

    /// <summary>A skinned button with a centred label child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, Rect rect, string text, Action? onClick = null, string skin = SkinNames.Button, float size = Theme.Body, Color? textColor = null)
    {
        var o = Panel(parent, name, rect, skin);
        var button = o.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        var label = Text(o, "Text", new Rect(12, 4, rect.Width - 24, rect.Height - 8), text, size, textColor ?? (skin == SkinNames.ButtonPrimary ? Theme.Ivory : Theme.Plum), TextAlign.Center);
        label.Bold = true;
        label.AutoShrink = true;
        return button;
    }

    /// <summary>A checkbox toggle with its check mark child ("Checkmark") and an optional caption.</summary>
    public static Toggle Checkbox(SceneObject parent, string name, Rect rect, string caption, Action<bool>? onChange = null)
    {
        var o = parent.CreateChild(name, rect);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = o.AddComponent<Toggle>();
        var box = rect.Height;
        Panel(o, "Background", new Rect(0, 0, box, box), SkinNames.CheckOff, raycast: false);
        var check = Panel(o, "Checkmark", new Rect(0, 0, box, box), SkinNames.CheckOn, Theme.Rose, raycast: false);
        check.SetActive(false);
        toggle.Checkmark = check;
        Text(o, "Label", new Rect(box + 14, 0, rect.Width - box - 14, box), caption, Theme.Small, Theme.Ink, TextAlign.Left);
        if (onChange is not null)
        {
            toggle.AddListener(onChange);
        }

        return toggle;
    }

    public static Slider Slider(SceneObject parent, string name, Rect rect, float min, float max, float value, Action<float>? onChange = null)
    {
        var o = parent.CreateChild(name, rect);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bar = Panel(o, "Background", new Rect(0, (rect.Height / 2) - 8, rect.Width, 16), SkinNames.SliderBar, Theme.Muted.WithAlpha(0.35f), raycast: false);
        bar.GetComponent<Image>()!.CornerRadius = 8;
        var fill = Panel(o, "Fill", new Rect(0, (rect.Height / 2) - 8, rect.Width, 16), SkinNames.SliderFill, Theme.Rose, raycast: false);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.FilledHorizontal;
        fillImage.CornerRadius = 8;
        var handle = Panel(o, "Handle", new Rect(0, (rect.Height / 2) - 22, 44, 44), SkinNames.SliderKnob, Theme.Plum, raycast: false);
        handle.GetComponent<Image>()!.CornerRadius = 22;
        var slider = o.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fillImage;
        slider.Handle = handle;
        slider.SetValueWithoutNotify(value);
        if (onChange is not null)
        {
            slider.AddListener(onChange);
        }

        return slider;
    }

    public static InputField Input(SceneObject parent, string name, Rect rect, string placeholder, int limit = 12)
    {
        var o = Panel(parent, name, rect, SkinNames.Input, Color.White);
        var field = o.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.TextLabel = Text(o, "Text", new Rect(20, 0, rect.Width - 40, rect.Height), "", Theme.Body, Theme.Ink, TextAlign.Left);
        field.TextLabel.Wrap = false;
        field.TextLabel.RichText = false;
        field.PlaceholderLabel = Text(o, "Placeholder", new Rect(20, 0, rect.Width - 40, rect.Height), placeholder, Theme.Body, Theme.Muted.WithAlpha(0.7f), TextAlign.Left);

        // One line, as the typed text is: a longer hint or name shrinks rather than breaks.
        field.PlaceholderLabel.Wrap = false;
        field.PlaceholderLabel.AutoShrink = true;
        return field;
    }

    /// <summary>A vertical scroll area; add the content as its children.</summary>
    public static ScrollView Scroll(SceneObject parent, string name, Rect rect)
    {
        var o = parent.CreateChild(name, rect);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        return o.AddComponent<ScrollView>();
    }

    /// <summary>A small "▼" at a scroll list's foot while rows lie below it, so a cut row reads as "scroll on".</summary>
    public static Label MoreBelow(SceneObject parent, ScrollView rows, Rect rect)
    {
        var mark = Text(parent, "MoreBelow", rect, "▼", Label.LegibleSize, Theme.Muted, TextAlign.Center);
        parent.AddComponent<ScrollMark>().Set(rows, mark);
        return mark;
    }

    /// <summary>A full-screen dimmer that swallows clicks (behind popups); an overlay's closes it when clicked (see <see cref="Overlay"/>).</summary>
    public static SceneObject Dimmer(SceneObject parent, string name = "Dim")
    {
        var o = parent.CreateChild(name, new Rect(0, 0, Canvas.Width, Canvas.Height));
        var image = o.AddComponent<Image>();
        image.Color = Theme.Dim;
        return o;
    }

    /// <summary>A popup over the whole canvas: the dimmer, and a popup card of the given size in the middle.</summary>
    public static (SceneObject Popup, SceneObject Card) PopupCard(SceneObject parent, string name, float width, float height)
    {
        var popup = parent.CreateChild(name, new Rect(0, 0, Canvas.Width, Canvas.Height));
        Dimmer(popup);
        var card = Panel(popup, "Panel", Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, width, height), SkinNames.Popup);
        return (popup, card);
    }

    /// <summary>
    /// Declares a popup made by <see cref="PopupCard"/> an overlay: the back key and a click on its
    /// dimmer close it with <paramref name="close"/>; hidden until shown.
    /// </summary>
    public static Overlay Closes(SceneObject popup, Action close, Func<bool>? canClose = null) =>
        Overlay.Declare(popup, close, popup.Find("Dim"), canClose);

    /// <summary>Makes a button pressable by keys too (Space and Enter on the story's touch area).</summary>
    public static Button WithKeys(this Button button, params Key[] keys)
    {
        button.Shortcuts.AddRange(keys);
        return button;
    }
}

/// <summary>Shows its mark while the scroll list has rows below what it shows.</summary>
internal sealed class ScrollMark : Component
{
    private ScrollView _rows = null!;
    private Label _mark = null!;

    public void Set(ScrollView rows, Label mark) => (_rows, _mark) = (rows, mark);

    protected override void LateUpdate()
    {
        var more = _rows.Scroll < _rows.MaxScroll - 1;
        if (_mark.GameObject.ActiveSelf != more)
        {
            _mark.GameObject.SetActive(more);
        }
    }
}
