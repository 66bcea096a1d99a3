using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

/// <summary>Sizes and rectangles are kept between frames; a change after a frame must lay out as if nothing had been kept.</summary>
public class LayoutCacheTests
{
    [Theory]
    [InlineData("size delta")]
    [InlineData("anchors")]
    [InlineData("pivot")]
    [InlineData("set")]
    [InlineData("reparent")]
    [InlineData("resize")]
    [InlineData("canvas match")]
    [InlineData("canvas reference")]
    [InlineData("canvas minimum")]
    [InlineData("canvas nested")]
    [InlineData("canvas added")]
    [InlineData("moved")]
    [InlineData("scaled")]
    public void AChangeAfterAFrameLaysOutAsAFreshLayoutDoes(string change)
    {
        var kept = new Layout();
        kept.Frame();
        kept.Apply(change);
        kept.Frame();

        var forgotten = new Layout();
        forgotten.Frame();
        forgotten.Apply(change);
        forgotten.Forget();
        forgotten.Frame();

        Assert.Equal(forgotten.Rects(), kept.Rects());
    }

    private sealed class Layout
    {
        private readonly InterfaceFixture _ui = new(1920, 1080);
        private readonly RectTransform _panel;
        private readonly RectTransform _item;
        private readonly RectTransform _other;
        private readonly Canvas _overlay;
        private readonly RectTransform _badge;
        private readonly RectTransform _loose;
        private readonly RectTransform _tag;

        public Layout()
        {
            _panel = Rect(_ui.Element("Panel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(600f, 400f)));
            _item = Rect(_ui.World.CreateObject("Item", _panel.Transform));
            _item.Set(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.6f), new Vector2(0f, 1f), new Vector2(5f, -7f), new Vector2(-20f, 10f));
            _other = Rect(_ui.Element("Other", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(300f, 200f)));
            _overlay = _ui.World.CreateObject("Overlay").AddComponent<Canvas>();
            _overlay.RectTransform.SizeDelta = new Vector2(500f, 300f);
            _badge = Rect(_ui.Element("Badge", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(80f, 40f), _overlay.SceneObject));
            _loose = Rect(_ui.World.CreateObject("Loose"));
            _loose.SizeDelta = new Vector2(200f, 100f);
            _tag = Rect(_ui.Element("Tag", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(50f, 20f), _loose.SceneObject));
        }

        /// <summary>A frame's pass, and the rectangles read as the layers after it read them.</summary>
        public void Frame()
        {
            InterfaceSystem.Of(_ui.World).Build();
            _ = Rects();
        }

        /// <summary>Drops every kept size, as if the change had been seen.</summary>
        public void Forget() => _ui.World.LayoutVersion++;

        public void Apply(string change)
        {
            switch (change)
            {
                case "size delta": _panel.SizeDelta = new Vector2(900f, 250f); break;
                case "anchors": _panel.AnchorMin = new Vector2(0f, 0.5f); _panel.AnchorMax = new Vector2(0.5f, 1f); break;
                case "pivot": _panel.Pivot = new Vector2(1f, 0f); break;
                case "set": _panel.Set(new Vector2(0.2f), new Vector2(0.8f), new Vector2(0.5f), new Vector2(3f, 4f), new Vector2(-50f, -60f)); break;
                case "reparent": _item.Transform.SetParent(_other.Transform, worldPositionStays: false); break;
                case "resize": Screen.Of(_ui.World).SetSize(1000, 1500); break;
                case "canvas match": _ui.Canvas.MatchWidthOrHeight = 0f; Screen.Of(_ui.World).SetSize(1920, 700); break;
                case "canvas reference": _ui.Canvas.ReferenceResolution = new Vector2(1280f, 720f); break;
                case "canvas minimum": _ui.Canvas.MinimumSize = new Vector2(2400f, 0f); break;
                case "canvas nested": _overlay.Transform.SetParent(_panel.Transform, worldPositionStays: false); break;
                case "canvas added": _loose.SceneObject.AddComponent<Canvas>(); break;
                case "moved": _panel.Transform.Position += new Vector3(25f, -15f, 0f); break;
                case "scaled": _panel.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f); break;
                default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
            }
        }

        public Rect[] Rects() =>
            [_panel.GetScreenRect(), _item.GetScreenRect(), _other.GetScreenRect(), _overlay.RectTransform.GetScreenRect(), _badge.GetScreenRect(), _loose.GetScreenRect(), _tag.GetScreenRect()];

        private static RectTransform Rect(SceneObject obj) => RectTransform.Of(obj);
    }
}
