using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Game.Feedback;

/// <summary>
/// Short notices over every scene, on an object kept across scene loads: a card with a title and a
/// line that stays for a few seconds of real time (or until it is pressed), so word of how
/// something went reaches the player even when the scene changes under it (a video-map run that
/// ends in the menu, a link that could not be opened).
/// </summary>
public sealed class NoticeBoard : Component
{
    readonly System.Collections.Concurrent.ConcurrentQueue<(string Title, string Text)> _later = new();
    SceneObject? _card;
    TextLabel? _title, _text;
    float _left, _age;

    /// <summary>The notice shown now ("" when none).</summary>
    public string Title => _card != null && _card.ActiveSelf ? _title!.Text : "";
    public string Text => _card != null && _card.ActiveSelf ? _text!.Text : "";

    /// <summary>Shows a notice on the world's board for <paramref name="seconds"/> of real time.</summary>
    public static void Show(World world, string title, string text, float seconds = 3f) =>
        world.GetService<NoticeBoard>()?.Post(title, text, seconds);

    /// <summary>Makes the board on a new world: a kept object with its own canvas over the scenes'.</summary>
    public static NoticeBoard Install(World world)
    {
        var o = world.CreateObject("Notices");
        var board = o.AddComponent<NoticeBoard>();
        world.KeepAcrossLoads(o);
        world.SetService(board);
        return board;
    }

    protected override void Awake()
    {
        var canvas = World.CreateObject("NoticeCanvas", Transform);
        canvas.AddComponent<Canvas>().SortOrder = 900;
        _card = UIRect.CreateChild("Card", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600, 190), new Vector2(0, -125));
        var image = _card.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.12f, 0.19f, 1f);
        image.CornerRadius = 36;
        var button = _card.AddComponent<Button>();
        button.OnClick.Add(new BoundCall(this, typeof(NoticeBoard).GetMethod(nameof(Dismiss))!, null));
        var band = UIRect.CreateChild("Band", _card, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(14, -40), new Vector2(26, 0));
        var bandImage = band.AddComponent<Image>();
        bandImage.Color = new Color(1f, 0.8f, 0.15f, 1f);
        bandImage.CornerRadius = 7;
        bandImage.RaycastTarget = false;
        _title = Label(UIRect.CreateChild("Title", _card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-90, 64), new Vector2(10, 52)), 40, bold: true);
        _text = Label(UIRect.CreateChild("Text", _card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-90, 80), new Vector2(10, 126)), 30, bold: false);
        _text.Color = new Color(0.82f, 0.86f, 0.93f, 1f);
        _card.SetActive(false);
    }

    static TextLabel Label(SceneObject o, float size, bool bold)
    {
        var label = o.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Bold = bold;
        return label;
    }

    public void Post(string title, string text, float seconds)
    {
        if (_card == null) return;
        _title!.Text = title;
        _text!.Text = text;
        _left = seconds;
        _age = 0f;
        _card.SetActive(true);
    }

    /// <summary>Posts a notice from any thread (an outside program that failed after it started);
    /// it shows in the next frame.</summary>
    public void PostLater(string title, string text) => _later.Enqueue((title, text));

    /// <summary>Button handler of the card: the notice goes away at once.</summary>
    public void Dismiss() => _card?.SetActive(false);

    protected override void Update()
    {
        while (_later.TryDequeue(out var n)) Post(n.Title, n.Text, 3f);
        if (_card == null || !_card.ActiveSelf) return;
        _age += Time.UnscaledDeltaTime;
        _left -= Time.UnscaledDeltaTime;
        float s = _age < 0.25f ? 0.85f + 0.15f * MathF.Sin(MathF.PI * 0.5f * _age / 0.25f) : 1f;
        _card.Transform.LocalScale = new Vector3(s, s, 1f);
        if (_left <= 0) _card.SetActive(false);
    }
}
