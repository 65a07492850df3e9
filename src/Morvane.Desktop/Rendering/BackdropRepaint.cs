using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Where the backdrop must be painted again when the window keeps its picture from one frame to the next (a
/// software renderer copies its back buffer out and keeps it): only where something moved, was drawn last frame
/// or is drawn now (the 3D view's bounds, the drifting glows), and under the interface tiles that touch those
/// places, which are laid again over them. The rest of the window still holds the same pixels. Whether the
/// window keeps its picture is seen, not assumed: one frame leaves a mark in a corner pixel, and the next frame
/// reads it back before drawing.
/// </summary>
internal sealed class BackdropRepaint
{
    /// <summary>A box in window pixels, y down.</summary>
    public readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public bool Overlaps(in Box _o) => x0 < _o.x1 && _o.x0 < x1 && y0 < _o.y1 && _o.y0 < y1;
    }

    private enum Check { WAITING, MARKED, KEPT, NOT_KEPT }

    // the first frames settle the window before the mark is left
    private const int FRAMES_BEFORE_MARK = 3;
    // a pixel or two around each box: edges and rounding land a pixel outside the traced bounds
    private const float MARGIN = 2;

    private Check check = Check.WAITING;
    private int framesSeen;
    private int width, height;
    private RColor mark;
    private Box[] current = new Box[64], previous = new Box[64], paint = new Box[256];
    private int currentCount, previousCount, paintCount, contentCount;
    private bool previousKnown;

    /// <summary>Whether the window was seen to keep its picture between frames.</summary>
    public bool windowKeepsPicture => check == Check.KEPT;
    public ReadOnlySpan<Box> boxes => paint.AsSpan(0, paintCount);

    /// <summary>
    /// Starts a frame of _w × _h: reads the mark back if one was left, and forgets what was drawn when the window
    /// changed size (its picture is made anew).
    /// </summary>
    public void BeginFrame(int _w, int _h)
    {
        if (_w != width || _h != height)
        {
            width = _w;
            height = _h;
            previousKnown = false;
            if (check != Check.WAITING) { check = Check.WAITING; framesSeen = 0; }
        }
        if (check == Check.MARKED) check = ReadMark() ? Check.KEPT : Check.NOT_KEPT;
        (current, previous) = (previous, current);
        previousCount = currentCount;
        currentCount = 0;
        paintCount = 0;
        contentCount = 0;
    }

    /// <summary>Something drawn in this frame over the backdrop (in window pixels, y down).</summary>
    public void AddContent(float _x0, float _y0, float _x1, float _y1)
    {
        if (_x1 <= _x0 || _y1 <= _y0) return;
        Push(ref current, ref currentCount, Clip(new Box(_x0 - MARGIN, _y0 - MARGIN, _x1 + MARGIN, _y1 + MARGIN)));
    }

    /// <summary>
    /// Whether this frame may paint only part of the backdrop: the window keeps its picture and both this frame's
    /// content (_known: every box of it was added) and the last frame's are known. When true, <see cref="boxes"/>
    /// holds this frame's and the last frame's content.
    /// </summary>
    public bool Plan(bool _known)
    {
        bool partial = windowKeepsPicture && previousKnown && _known;
        previousKnown = _known;
        if (!partial) return false;
        for (int i = 0; i < currentCount; i++) Push(ref paint, ref paintCount, current[i]);
        for (int i = 0; i < previousCount; i++) Push(ref paint, ref paintCount, previous[i]);
        contentCount = paintCount;
        return true;
    }

    /// <summary>Whether a box touches what this frame or the last one drew (not the tiles added for it).</summary>
    public bool TouchesContent(in Box _b)
    {
        for (int i = 0; i < contentCount; i++)
            if (paint[i].Overlaps(_b)) return true;
        return false;
    }

    /// <summary>Adds a box to paint again (an interface tile laid again over the content).</summary>
    public void AddPaint(in Box _b) => Push(ref paint, ref paintCount, Clip(_b));

    /// <summary>Called at the end of a frame: after a few frames, leaves the mark to read back in the next.</summary>
    public void EndFrame(RColor _under)
    {
        if (check != Check.WAITING || ++framesSeen < FRAMES_BEFORE_MARK) return;
        // one step of blue off the backdrop's bottom row: no player can tell
        mark = new RColor(_under.R, _under.G, (byte)(_under.B ^ 1), (byte)255);
        Rlgl.DrawRenderBatchActive();
        // over whatever is there, a cube in the corner too
        Rlgl.DisableDepthTest();
        Raylib.DrawRectangle(0, height - 1, 1, 1, mark);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        check = Check.MARKED;
        previousKnown = false;
    }

    private unsafe bool ReadMark()
    {
        // the bottom-left pixel, read before this frame draws anything
        byte* px = Rlgl.ReadScreenPixels(1, 1);
        if (px == null) return false;
        bool kept = px[0] == mark.R && px[1] == mark.G && px[2] == mark.B;
        Raylib.MemFree(px);
        return kept;
    }

    private Box Clip(in Box _b) =>
        new(MathF.Max(0, MathF.Floor(_b.x0)), MathF.Max(0, MathF.Floor(_b.y0)), MathF.Min(width, MathF.Ceiling(_b.x1)), MathF.Min(height, MathF.Ceiling(_b.y1)));

    private static void Push(ref Box[] _list, ref int _count, in Box _b)
    {
        if (_b.x1 <= _b.x0 || _b.y1 <= _b.y0) return;
        if (_count == _list.Length) Array.Resize(ref _list, _list.Length * 2);
        _list[_count++] = _b;
    }
}
