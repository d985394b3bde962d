using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;
using Swerve.Game.Menu;
using Swerve.Game.State;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>
/// The garage's car in 3D: while a car card of the menu's carousel is shown, its car (the shapes
/// of the card's own car template) is drawn lit on a slowly turning stand into a texture, and
/// that texture takes the place of the card's flat "Picture" (which the scene keeps: it is what a
/// run without a window has, and what shows when a car's shapes cannot be read). Only drawing:
/// which card shows, the buttons, prices and unlocks are the carousel's. Reduced motion holds the
/// stand still. A car's shapes are read once, the first time its card shows; a frame after that
/// makes nothing new.
/// </summary>
public sealed class GarageStand : IDisposable
{
    /// <summary>The stand's turn, radians a second (a full turn in about 14 s).</summary>
    public const float Speed = 0.45f;
    /// <summary>Where the stand starts and where reduced motion holds it: the car's front three-quarters to the viewer.</summary>
    public const float RestTurn = -0.6f;
    /// <summary>The card's picture box in reference pixels (before the first frame measures it).</summary>
    static readonly Vector2 DefaultSize = new(420, 210);

    sealed record Car(SceneObject Picture, StandPart[] Parts, Vector3 Middle, float Reach);

    readonly Dictionary<SceneObject, Car?> _cars = new();
    MenuCarHandler? _handler;
    string? _searched;
    SceneObject? _lastCard;
    float _turn = RestTurn;
    RenderTexture2D _texture;
    bool _hasTexture;
    Vector2 _size = DefaultSize;

    /// <summary>The picture the texture stands for this frame (none: draw the flat one).</summary>
    public SceneObject? Picture { get; private set; }

    /// <summary>Draws the shown card's car into the stand's texture, before the frame's scene and
    /// interface; <paramref name="k"/> is the play area's pixels per reference pixel.</summary>
    public void Prepare(World world, SceneRenderer scene, float k, bool reducedMotion)
    {
        Picture = null;
        var card = ShownCard(world);
        if (card == null) { _lastCard = null; return; }
        if (!_cars.TryGetValue(card, out var car)) _cars[card] = car = Read(world, card);
        if (car == null) return;
        if (card != _lastCard) _turn = RestTurn;
        _lastCard = card;
        if (reducedMotion) _turn = RestTurn;
        else _turn = (_turn + Speed * world.Time.UnscaledDeltaTime) % (2 * MathF.PI);

        int w = Math.Max(1, (int)MathF.Round(_size.X * k)), h = Math.Max(1, (int)MathF.Round(_size.Y * k));
        if (!_hasTexture || _texture.Texture.Width != w || _texture.Texture.Height != h)
        {
            if (_hasTexture) Raylib.UnloadRenderTexture(_texture);
            _texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
        Raylib.BeginTextureMode(_texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        scene.DrawStand(car.Parts, _turn, car.Middle, car.Reach, w / (float)h);
        Raylib.EndTextureMode();
        Picture = car.Picture;
    }

    /// <summary>Draws the stand's texture in place of <paramref name="o"/> when it is this frame's
    /// car picture (true: draw nothing of it); learns the picture's box for the next frame.</summary>
    public bool Covers(SceneObject o, RectF rect, float k)
    {
        if (Picture == null || o != Picture) return false;
        _size = new Vector2(rect.Width, rect.Height);
        var t = _texture.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(rect.X * k, rect.Y * k, rect.Width * k, rect.Height * k), Vector2.Zero, 0f, Raylib_cs.Color.White);
        return true;
    }

    /// <summary>The car card the carousel shows now, if the garage is open.</summary>
    SceneObject? ShownCard(World world)
    {
        var scene = world.Scenes.ActiveSceneName;
        if (scene != SceneNames.MainMenu) { _searched = null; return null; }
        if (_handler == null || _handler.Object.IsDestroyed)
        {
            if (_searched == scene && _handler == null) return null;
            _handler = null;
            _searched = scene;
            _cars.Clear();
            foreach (var h in world.FindComponents<MenuCarHandler>()) { _handler = h; break; }
            if (_handler == null) return null;
        }
        var cards = _handler.UiCar;
        int i = _handler.selectedCar;
        if (i >= 0 && i < cards.Length && cards[i] is { ActiveInHierarchy: true } shown) return shown;
        for (int j = 0; j < cards.Length; j++)
            if (cards[j] is { ActiveInHierarchy: true } other) return other;
        return null;
    }

    /// <summary>The card's picture and its car's shapes, as the game builds its car template;
    /// none when either is missing (the flat picture then stays).</summary>
    static Car? Read(World world, SceneObject card)
    {
        var template = card.GetComponent<UIcarPrefabManager>()?.Car3dPrefab;
        var picture = card.Transform.Find("Picture")?.Object;
        if (template == null || picture == null) return null;
        var parts = Parts(world, template);
        if (parts.Length == 0) return null;
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, bottom = float.MaxValue;
        foreach (var p in parts)
        {
            var half = 0.5f * p.Size;
            x0 = MathF.Min(x0, p.Center.X - half.X); x1 = MathF.Max(x1, p.Center.X + half.X);
            z0 = MathF.Min(z0, p.Center.Z - half.Z); z1 = MathF.Max(z1, p.Center.Z + half.Z);
            bottom = MathF.Min(bottom, p.Center.Y - half.Y);
        }
        var middle = new Vector3(0.5f * (x0 + x1), MathF.Max(0f, bottom), 0.5f * (z0 + z1));
        float reach = 0.5f * MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        return new Car(picture, parts, middle, reach);
    }

    /// <summary>Every mesh shape among a car's parts (its root's children), placed in the car's own
    /// space: read from a copy of the template the world prepares and never brings in, so the
    /// stand shows exactly what the game builds for that car.</summary>
    public static StandPart[] Parts(World world, ObjectTemplate template)
    {
        var root = world.Prepare(template).Root;
        var parts = new List<StandPart>();
        foreach (var child in root.Transform.Children)
            foreach (var c in child.Object.Components)
            {
                if (c is not MeshRenderer m) continue;
                var t = m.Transform;
                var scale = t.LossyScale;
                var center = t.Position + Vector3.Transform(m.Offset * scale, t.Rotation);
                parts.Add(new StandPart(t.Object.Name, m.Shape, m.Color, center, m.Size * scale, t.Rotation));
            }
        return parts.ToArray();
    }

    public void Dispose()
    {
        if (_hasTexture) Raylib.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }
}
