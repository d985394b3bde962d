using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The map board: when the menu starts, every map button gets its look (finished, current,
/// locked, or video map: a locked map that can be played once for a video) and its press switch,
/// and locked maps that are not video maps get a stars display. A button is named after its map
/// scene; its child 1 holds three markers: 0 the map badge (hidden on a video map), 1 the video
/// badge, 2 the current-map pointer. The current look exists for the first six buttons only; a
/// later current button keeps what the scene gave it.
/// </summary>
public sealed class MapElementsHandler : Component
{
    public bool test;
    public int testLevel;
    public SceneObject[] mapBtns = Array.Empty<SceneObject>();
    public Color finishedMap = Color.White;
    public Color currentMap = Color.White;
    public Color LockeddMap = Color.White;
    public Color VideoMap = Color.White;
    public int _xRVM;
    public int _yRVM;
    public int _zRVM;
    public ObjectTemplate? StarsPrefab;

    /// <summary>The last button index that can take the current look.</summary>
    public const int LastCurrentLook = 5;

    protected override void Start()
    {
        var store = World.Store;
        int c = store.GetInt(StoreKeys.CurrentMap);
        if (test)
        {
            c = testLevel - 1;
            store.SetInt(StoreKeys.CurrentMap, c);
        }
        _xRVM = store.GetInt(StoreKeys.FirstVideoMap);
        _yRVM = store.GetInt(StoreKeys.SecondVideoMap);
        _zRVM = store.GetInt(StoreKeys.ThirdVideoMap);
        World.Log.Debug("current : " + c.ToString(CultureInfo.InvariantCulture));

        for (int i = 0; i < mapBtns.Length; i++)
        {
            var btn = mapBtns[i];
            if (btn == null) continue;
            var press = btn.GetComponent<PressArea>();
            var sprite = btn.GetComponent<SpriteRenderer>();
            var markers = btn.Transform.ChildCount > 1 ? btn.Transform.GetChild(1) : null;
            if (i < c)
            {
                if (press != null) press.Enabled = true;
                if (sprite != null) sprite.Color = finishedMap;
            }
            else if (i == c && i <= LastCurrentLook)
            {
                if (press != null) press.Enabled = true;
                if (sprite != null) sprite.Color = currentMap;
                Marker(markers, 2)?.SetActive(true);
            }
            else if (i > c)
            {
                if (press != null) press.Enabled = false;
                if (sprite != null) sprite.Color = LockeddMap;
                if (IsVideoIndex(i))
                {
                    if (press != null) press.Enabled = true;
                    Marker(markers, 1)?.SetActive(true);
                    Marker(markers, 0)?.SetActive(false);
                    if (sprite != null) sprite.Color = VideoMap;
                }
            }
            int stars = store.GetInt(StoreKeys.Stars(btn.Name));
            if (i > c && !IsVideoIndex(i) && StarsPrefab != null)
            {
                var display = World.Instantiate(StarsPrefab, btn.Transform.Position, Quaternion.Identity, markers);
                if (display.GetComponent<MenuMapsStarsManager>() is { } m) m.maxStar = stars;
            }
        }
    }

    bool IsVideoIndex(int i) => i == _xRVM || i == _yRVM || i == _zRVM;

    static SceneObject? Marker(Transform? markers, int index) =>
        markers != null && markers.ChildCount > index ? markers.GetChild(index).Object : null;
}
