using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Feedback;

/// <summary>
/// A buy button that shows whether the player can pay: while the coins fall short of its price
/// its face is greyed and the price turns red, and a press then plays <see cref="Message"/>
/// ("Not enough coins") and shakes the button. The button's own handler is still called first
/// and decides (it buys nothing without the coins); <see cref="Check"/>, bound after it, judges by
/// the coins as they were at the end of the last frame, before the press, so a purchase that
/// just spent the coins is not taken for a refusal. The price is read from <see cref="PriceKey"/>
/// in the store, or else from the number on <see cref="Price"/>. A car card's coin button names its
/// card (<see cref="Card"/>): the price is the card's, and while the card hides it ("???", the rank is
/// too low) the button looks locked, greyed with a grey price, whatever the coins.
/// </summary>
public sealed class PriceGate : Component
{
    public TextLabel? Price;
    public string PriceKey = "";
    public Image? Face;
    public Toast? Message;
    public Color Unavailable = new(0.33f, 0.35f, 0.4f, 1f);
    public Color ShortPrice = new(1f, 0.55f, 0.5f, 1f);
    public Menu.UIcarPrefabManager? Card;
    public Color LockedPrice = new(0.72f, 0.74f, 0.8f, 1f);
    /// <summary>Dark words on the button's face, made light while the face is greyed so they stay readable.</summary>
    public TextLabel[] Captions = Array.Empty<TextLabel>();
    public Color GreyedText = new(0.86f, 0.88f, 0.93f, 1f);
    Color[] _captions = Array.Empty<Color>();

    Color _face, _price;
    bool _haveColours;
    float _shake;
    int _coinsBefore = int.MaxValue;
    System.Numerics.Vector2 _home;
    UIRect? _rect;

    /// <summary>The coins fall short of the price now.</summary>
    public bool Short => World.Store.GetInt(StoreKeys.Coin) < CurrentPrice();

    protected override void Awake()
    {
        Face ??= GetComponent<Image>();
        _rect = GetComponent<UIRect>();
        if (_rect != null) _home = _rect.Offset;
    }

    protected override void OnEnable() => _coinsBefore = World.Store.GetInt(StoreKeys.Coin);

    /// <summary>The price is not shown yet (a car card whose rank is too low).</summary>
    public bool Locked => Card != null && Card.PriceHidden;

    int CurrentPrice()
    {
        if (Card != null) return Card.Price;
        if (PriceKey.Length > 0) return World.Store.GetInt(PriceKey);
        if (Price == null) return 0;
        var digits = new string(Price.Text.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>Button handler, bound after the purchase: says why a press with too few coins bought nothing.</summary>
    public void Check()
    {
        if (_coinsBefore >= CurrentPrice())
        {
            // The purchase went through when the coins went down.
            if (World.Store.GetInt(StoreKeys.Coin) < _coinsBefore) Cue.Play(World, Cue.Reward, 0.8f);
            return;
        }
        Cue.Play(World, Cue.NoCoins);
        Message?.Play();
        _shake = 0.35f;
    }

    protected override void LateUpdate()
    {
        if (!_haveColours)
        {
            _face = Face?.Color ?? Color.White;
            _price = Price?.Color ?? Color.White;
            _captions = Captions.Select(c => c?.Color ?? Color.White).ToArray();
            _haveColours = true;
        }
        bool shortNow = Short, locked = Locked;
        _coinsBefore = World.Store.GetInt(StoreKeys.Coin);
        if (Face != null) Face.Color = shortNow || locked ? Unavailable : _face;
        if (Price != null) Price.Color = locked ? LockedPrice : shortNow ? ShortPrice : _price;
        for (int i = 0; i < Captions.Length; i++)
            if (Captions[i] != null) Captions[i].Color = shortNow || locked ? GreyedText : _captions[i];
        if (_rect != null)
        {
            if (_shake > 0)
            {
                _shake = MathF.Max(0, _shake - Time.UnscaledDeltaTime);
                _rect.Offset = _home + new System.Numerics.Vector2(14f * _shake / 0.35f * MathF.Sin(_shake * 60f), 0);
            }
            else _rect.Offset = _home;
        }
    }
}
