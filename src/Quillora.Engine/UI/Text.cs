/*
 * Holds a string with its style and turns it into positioned pieces for drawing. Setters only
 * raise _version; the work waits until a reader or Emit calls Layout, which parses the string into
 * runs and hands them to TextLayout. Results stay in _runs and _pieces until one of the compared
 * inputs differs. State tint and opacity are applied in Emit and not in the layout, so hovering
 * over or fading a text does not lay it out again.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Text in the rectangle, with optional rich-text tags. Laid out into lines through the scene's
/// <see cref="IFontMetrics"/> (cached until the text, style, size or metrics change).
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 40;
    private bool _bold, _italic, _rich = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _wrap = HorizontalWrapMode.Wrap;
    private float _lineSpacing = 1f;

    /// <summary>
    /// Starting at 1 against 0 makes the first Layout call run even if no property was ever set.
    /// </summary>
    private int _version = 1, _laidOutVersion;
    private Color _laidOutColor;
    private Vector2 _laidOutSize;
    private IFontMetrics? _laidOutMetrics;
    private List<TextRun>? _runs;
    /// <summary>
    /// Reused between layouts and often longer than needed: only the first _pieceCount entries
    /// belong to the current text.
    /// </summary>
    private Piece[] _pieces = Array.Empty<Piece>();
    private int _pieceCount;
    private float _preferredWidth, _preferredHeight;

    internal struct Piece
    {
        public string Text;
        public Vector2 TopLeft; // local
        public float Size, Width;
        public bool Bold, Italic;
        public Color Color;
        public int Line;
    }

    /// <summary>
    /// Null is stored as an empty string, and an equal string leaves the version alone, so
    /// assigning the same text each frame costs no new layout.
    /// </summary>
    public string text { get => _text; set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; _version++; } } }
    public float fontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; _version++; } } }
    /// <summary>Bold for the whole text (rich tags can add more).</summary>
    public bool bold { get => _bold; set { if (value != _bold) { _bold = value; _version++; } } }
    public bool italic { get => _italic; set { if (value != _italic) { _italic = value; _version++; } } }
    public bool supportRichText { get => _rich; set { if (value != _rich) { _rich = value; _version++; } } }
    public TextAnchor alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _version++; } } }
    public HorizontalWrapMode horizontalOverflow { get => _wrap; set { if (value != _wrap) { _wrap = value; _version++; } } }
    public float lineSpacing { get => _lineSpacing; set { if (value != _lineSpacing) { _lineSpacing = value; _version++; } } }

    /// <summary>The styled runs the text parses into (tags removed).</summary>
    public IReadOnlyList<TextRun> runs
    {
        // Layout must run first: it creates _runs, which is null until then. The list is refilled
        // in place by later layouts, so copy it to keep a result.
        get
        {
            Layout();
            return _runs!;
        }
    }

    /// <summary>The text without tags.</summary>
    public string plainText
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            foreach (var r in runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }

    /// <summary>Width and height the laid-out text needs (local units).</summary>
    public float preferredWidth { get { Layout(); return _preferredWidth; } }
    public float preferredHeight { get { Layout(); return _preferredHeight; } }

    /// <summary>Lines as laid out (text of each line, for tests and tools).</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            Layout();
            var l = new List<string>();
            for (int i = 0; i < _pieceCount; i++)
            {
                ref var p = ref _pieces[i];
                while (l.Count <= p.Line) l.Add("");
                l[p.Line] += p.Text;
            }
            return l;
        }
    }

    /// <summary>
    /// Falls back to the headless metrics when there is no game object or its scene has none, so
    /// text can be measured without a renderer.
    /// </summary>
    private IFontMetrics Metrics => _go?.scene.FontMetrics ?? HeadlessFontMetrics.Instance;

    private void Layout()
    {
        var metrics = Metrics;
        var r = transform.rect;
        var size = new Vector2(r.width, r.height);
        // The colour is compared because the parser writes it into the runs; the metrics are
        // compared by reference, so swapping the scene's font metrics forces a new layout.
        if (_laidOutVersion == _version && _laidOutSize == size && ReferenceEquals(_laidOutMetrics, metrics) && _laidOutColor == color) return;
        _laidOutVersion = _version;
        _laidOutSize = size;
        _laidOutMetrics = metrics;
        _laidOutColor = color;
        // The list is the text's own, filled again when the text changes.
        RichText.ParseInto(_runs ??= new List<TextRun>(2), _text, _fontSize, _bold, color, _rich);
        // The parser is given only the bold flag, so whole-text italic is laid over its runs
        // afterwards. Each run is replaced by a changed copy.
        if (_italic) for (int i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { Italic = true };
        TextLayout.Lay(_runs, metrics, r, _alignment, _wrap == HorizontalWrapMode.Wrap, _lineSpacing, _fontSize, ref _pieces, out _pieceCount, out _preferredWidth, out _preferredHeight);
    }

    internal override void Emit(DrawList list, float alpha)
    {
        Layout();
        // Empty text adds no draw command at all.
        if (_pieceCount == 0) return;
        var m = transform.localToWorldMatrix;
        ref var c = ref list.Add(DrawKind.Text);
        c.Source = gameObject;
        Place(ref c, m, transform.rect, out _);
        c.Color = FinalColor(alpha);
        // The length of a matrix row is the scale along that local axis, whatever the rotation.
        // Turned by 90 degrees and scaled by 2, the row is (-2, 0), its length is 2, and a size of
        // 40 is drawn at 80.
        float sy = new Vector2(m.M21, m.M22).Length();
        float sx = new Vector2(m.M11, m.M12).Length();
        // Runs of all texts share one list, so the command remembers where its own begin and,
        // after the loop, how many it added.
        int start = list.RunCount;
        var tint = _stateTint;
        for (int i = 0; i < _pieceCount; i++)
        {
            ref var p = ref _pieces[i];
            // The piece colour already holds the text's colour or that of a tag; only the state
            // tint and the opacity are still to be applied.
            var col = p.Color * tint;
            col.a *= alpha;
            list.AddRun(new DrawTextRun
            {
                Text = p.Text,
                Position = Vector2.Transform(p.TopLeft, m),
                FontSize = p.Size * sy,
                Bold = p.Bold,
                Italic = p.Italic,
                Color = col.ToColor32(),
                Width = p.Width * sx,
            });
        }
        c.RunStart = start;
        c.RunCount = list.RunCount - start;
    }
}
