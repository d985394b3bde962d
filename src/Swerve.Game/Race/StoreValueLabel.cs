using Swerve.Engine.Core;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;

namespace Swerve.Game.Race;

/// <summary>Shows an integer of the store (a price, say) in the text label of its object, every frame.</summary>
public sealed class StoreValueLabel : Component
{
    public string Key = "";

    TextLabel? _label;
    int _shown = int.MinValue;
    readonly StoreInt _value = new();

    protected override void Start() => _label = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (_label == null || Key.Length == 0) return;
        int v = _value.Read(World.Store, Key);
        if (v == _shown) return;
        _shown = v;
        _label.Text = NumberText.Of(v);
    }
}
