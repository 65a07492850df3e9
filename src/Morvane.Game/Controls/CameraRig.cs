using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;

namespace Morvane.Game.Controls;

/// <summary>
/// Places the main camera once the board stands: up and to the right of the orbit centre, looking down the grid's
/// diagonal, as close as lets every cube, in all four views, show in the room the level screen leaves free between
/// its top (bar, tutorial card, round banner) and its bottom controls. The camera may aim at a point above or below
/// the centre on the orbit's axis, so the board sits in the middle of that room rather than of the window; the
/// quarter turns still turn about the same axis. A resized window, the banner leaving, or the stuck card coming or
/// going fits it again. Once the completion curtain slides in, the board draws back into the curtain's card, so no
/// cube of the solved board shows beside it in a wide window.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>View 0's direction from the centre: right (+x), up, and towards the viewer (−z).</summary>
    public static readonly Vector3 VIEW_0 = Vector3.Normalize(new Vector3(1f, 1.25f, -1f));
    public const float MIN_DISTANCE = 14f;
    /// <summary>Room kept between the cubes and the free area's edges, in canvas units.</summary>
    public const float MARGIN = 24f;
    public const float REFIT_TIME = 0.5f;

    /// <summary>The level screen's widgets along the top and the bottom, by name; the board fits between those
    /// there are (a scene without a level screen has none).</summary>
    public static readonly string[] TOP = { LevelNames.SIDE_MENU, LevelNames.MY_COINS, LevelNames.TXT_LEVEL, LevelNames.TXT_MOVES };
    public static readonly string[] BOTTOM = { LevelNames.UNDO, LevelNames.RETRY, LevelNames.ROTATE, LevelNames.STUCK_SIGNAL };

    public static CameraRig? instance;

    private bool placed;
    private bool refitPending;
    // What the last fit made room for: the stuck card, the curtain's card.
    private bool fittedStuck;
    private bool fittedCurtain;
    private float distance = MIN_DISTANCE;
    /// <summary>Height of the aim point above the centre, on the orbit's axis.</summary>
    private float aim;
    private Tween? refit;

    /// <summary>Whether the camera is still easing to a new fit.</summary>
    public bool IsRefitting => refit != null && refit.isActive;

    public override void Awake()
    {
        instance = this;
        Screen.Resized += OnResized;
    }

    public override void OnDestroy()
    {
        Screen.Resized -= OnResized;
        if (instance == this) instance = null;
    }

    /// <summary>The point the camera looks at: the centre, raised on the orbit's axis by the fitted aim.</summary>
    public static Vector3 AimPoint(Vector3 _center) =>
        instance != null && !instance.isDestroyed ? _center + Vector3.UnitY * instance.aim : _center;

    public override void Update()
    {
        if (BoardManager.instance == null || BoardManager.squares.Count == 0) return;
        if (!placed)
        {
            placed = true;
            Place();
        }
        else if (refitPending)
        {
            // A frame after the resize: the canvases have taken the new size by now.
            refitPending = false;
            Refit(false);
        }
        else if (fittedStuck != StuckSignal.shown || fittedCurtain != CurtainArriving())
        {
            // Asked once per change, even if no fit can be made now.
            fittedStuck = StuckSignal.shown;
            fittedCurtain = CurtainArriving();
            Refit(true);
        }
    }

    /// <summary>Puts the camera for view 0 around the centre of the board that stands now.</summary>
    public void Place()
    {
        var center = World.FindObjectByName(BoardManager.CENTER);
        if (center == null) return;
        (distance, aim) = Fit(center.worldPosition);
        var target = center.worldPosition + Vector3.UnitY * aim;
        sceneObject.worldPosition = target + VIEW_0 * distance;
        sceneObject.LookAt(target);
    }

    /// <summary>Fits the camera to the board and the free room again, keeping the view it shows (even mid-turn);
    /// _animate eases it there.</summary>
    public void Refit(bool _animate)
    {
        var center = World.FindObjectByName(BoardManager.CENTER);
        if (!placed || center == null) return;
        var c = center.worldPosition;
        var dir = sceneObject.worldPosition - (c + Vector3.UnitY * aim);
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        var (d, a) = Fit(c);
        refit?.Kill();
        refit = null;
        if (!_animate)
        {
            Apply(d, a);
            return;
        }
        float d0 = distance, a0 = aim;
        refit = Tweens.To(this, 0f, 1f, REFIT_TIME, _t => Apply(d0 + (d - d0) * _t, a0 + (a - a0) * _t));

        void Apply(float _d, float _a)
        {
            // The turn may have moved the camera meanwhile: keep its current direction.
            var now = sceneObject.worldPosition - (c + Vector3.UnitY * aim);
            var along = now.LengthSquared() > 1e-6f ? Vector3.Normalize(now) : dir;
            distance = _d;
            aim = _a;
            var target = c + Vector3.UnitY * aim;
            sceneObject.worldPosition = target + along * distance;
            sceneObject.LookAt(target);
        }
    }

    private void OnResized()
    {
        if (placed) refitPending = true;
    }

    // ---- fitting ----

    /// <summary>The distance and aim that show every cube inside the free room in all four views.</summary>
    private (float distance, float aim) Fit(Vector3 _center)
    {
        var cam = sceneObject.GetComponent<Camera>();
        float tan = MathF.Tan((cam?.fieldOfView ?? 40f) * MathUtil.DEG2RAD / 2);
        var points = BoardPoints(_center);
        fittedStuck = StuckSignal.shown;
        fittedCurtain = CurtainArriving();
        var (xMin, xMax, yMin, yMax) = fittedCurtain && CurtainCard() is { } card ? card : FreeRoom();
        float halfH = Math.Max(1, Screen.height) / 2f, halfW = Screen.width / 2f;
        float margin = MARGIN * Canvas.scaleFactor;
        // The free room in the projection's own terms: tangents of the angles off the view axis.
        var room = new Room(
            (xMin + margin - halfW) / halfH * tan,
            (xMax - margin - halfW) / halfH * tan,
            (yMin + margin - halfH) / halfH * tan,
            (yMax - margin - halfH) / halfH * tan);
        if (room.left >= 0 || room.right <= 0) return (MIN_DISTANCE, 0f);
        if (points.Count == 0 || room.bottom >= 0 || room.top <= 0) return (MIN_DISTANCE, 0f);

        float radius = 1f;
        foreach (var p in points) radius = MathF.Max(radius, p.Length());
        var views = Array.ConvertAll(VIEWS, _q => new ViewPoints(points, _q));
        // The distance needed is lowest for one aim height: search it (the need is one valley over the aim).
        float lo = -radius, hi = radius;
        const float GOLDEN = 0.618034f;
        float x1 = hi - GOLDEN * (hi - lo), x2 = lo + GOLDEN * (hi - lo);
        float f1 = Needed(views, room, x1, radius), f2 = Needed(views, room, x2, radius);
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - GOLDEN * (hi - lo); f1 = Needed(views, room, x1, radius); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + GOLDEN * (hi - lo); f2 = Needed(views, room, x2, radius); }
        }
        float a = (lo + hi) / 2;
        float zero = Needed(views, room, 0f, radius);
        float best = Needed(views, room, a, radius);
        // No need to aim off the centre for less than a few percent of distance.
        if (zero <= best * 1.02f) { a = 0f; best = zero; }
        return (MathF.Max(MIN_DISTANCE, best), a);
    }

    private readonly record struct Room(float left, float right, float bottom, float top);

    private static readonly Quaternion[] VIEWS =
    {
        Quaternion.Identity,
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3 * MathF.PI / 2),
    };

    /// <summary>The board's points as each view's camera sees them, up to where the camera stands: its
    /// orientation only depends on the view, so a point is turned once and then moved by aim and distance.</summary>
    private sealed class ViewPoints
    {
        public readonly Vector3[] points;
        /// <summary>The world's up in this view's camera frame.</summary>
        public readonly Vector3 up;

        public ViewPoints(List<Vector3> _points, Quaternion _view)
        {
            var dir = Vector3.Transform(VIEW_0, _view);
            var inverse = Quaternion.Inverse(MathUtil.LookRotation(-dir, Vector3.UnitY));
            points = new Vector3[_points.Count];
            for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(_points[i], inverse);
            up = Vector3.Transform(Vector3.UnitY, inverse);
        }

        /// <summary>Whether every point shows inside the room with the camera _d back from the aim point.</summary>
        public bool Fits(Room _room, float _aim, float _d)
        {
            var shift = new Vector3(0, 0, _d) - up * _aim;
            foreach (var p in points)
            {
                var v = p + shift;
                if (v.Z <= 0.1f) return false;
                float x = v.X / v.Z, y = v.Y / v.Z;
                if (x < _room.left || x > _room.right || y < _room.bottom || y > _room.top) return false;
            }
            return true;
        }
    }

    /// <summary>The least distance at which every point fits the room in all four views, aiming _aim above the
    /// centre.</summary>
    private static float Needed(ViewPoints[] _views, Room _room, float _aim, float _radius)
    {
        float need = 0.5f;
        foreach (var view in _views)
        {
            if (view.Fits(_room, _aim, need)) continue;
            float lo = need, hi = MathF.Max(need * 2, _radius * 4);
            for (int i = 0; i < 16 && !view.Fits(_room, _aim, hi); i++) { lo = hi; hi *= 2; }
            for (int i = 0; i < 28; i++)
            {
                float mid = (lo + hi) / 2;
                if (view.Fits(_room, _aim, mid)) hi = mid; else lo = mid;
            }
            need = hi;
        }
        return need;
    }

    /// <summary>Every corner of every cube of the board, relative to the centre, with the places lifts and
    /// platforms can carry their towers to.</summary>
    private static List<Vector3> BoardPoints(Vector3 _center)
    {
        var points = new List<Vector3>();
        foreach (var tile in BoardManager.AllCubes())
        {
            // The hidden add-box waits far off the board until a booster brings it.
            if (tile.sceneObject.localPosition.Z == BoardManager.PARKED) continue;
            if (tile is Piece { eliminated: true }) continue;
            var at = tile.sceneObject.worldPosition - _center;
            Corners(points, at);
            if (tile is not Square square) continue;
            foreach (var shift in Reach(square))
            {
                Corners(points, at + shift);
                foreach (var p in square.myTower)
                    if (p != null) Corners(points, p.sceneObject.worldPosition - _center + shift);
            }
        }
        return points;
    }

    private static IEnumerable<Vector3> Reach(Square _square)
    {
        if (_square is SquareLift lift)
        {
            if (lift.upFloor > lift.floor) yield return Vector3.UnitY * (lift.upFloor - lift.floor);
            if (lift.downFloor < lift.floor) yield return Vector3.UnitY * (lift.downFloor - lift.floor);
        }
        else if (_square is SquarePlatform platform)
        {
            // Rows grow towards −z, columns towards +x.
            if (platform.upRow < platform.row) yield return new Vector3(0, 0, platform.row - platform.upRow);
            if (platform.downRow > platform.row) yield return new Vector3(0, 0, platform.row - platform.downRow);
            if (platform.leftColumn < platform.column) yield return new Vector3(platform.leftColumn - platform.column, 0, 0);
            if (platform.rightColumn > platform.column) yield return new Vector3(platform.rightColumn - platform.column, 0, 0);
        }
    }

    private static void Corners(List<Vector3> _into, Vector3 _at)
    {
        for (int i = 0; i < 8; i++)
            _into.Add(_at + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
    }

    private static (float left, float right, float bottom, float top) FreeRoom()
    {
        var (bottom, top) = FreeRows();
        return (0f, Screen.width, bottom, top);
    }

    /// <summary>Whether the completion curtain has left its parking place for the middle of the screen.</summary>
    private static bool CurtainArriving()
    {
        var card = BackgroundManager.curtainCompleteLevel;
        return card is { isDestroyed: false, rect: not null } && card.rect.anchoredPosition.X < BackgroundManager.OFF_SCREEN - 1;
    }

    /// <summary>The curtain's card where it comes to rest, centred across the window (pixels, y up).</summary>
    private static (float left, float right, float bottom, float top)? CurtainCard()
    {
        var card = BackgroundManager.curtainCompleteLevel;
        if (card?.rect == null) return null;
        Span<Vector3> c = stackalloc Vector3[4];
        card.rect.GetWorldCorners(c);
        float shift = card.rect.anchoredPosition.X * Canvas.scaleFactor;
        return (MathF.Min(c[0].X, c[2].X) - shift, MathF.Max(c[0].X, c[2].X) - shift,
            MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>The screen rows (pixels, y up) between the top widgets' lowest edge and the bottom widgets'
    /// highest edge.</summary>
    public static (float bottom, float top) FreeRows()
    {
        float top = Screen.height, bottom = 0f;
        foreach (var name in TOP)
            if (Extent(World.FindObjectByName(name)) is { } e) top = MathF.Min(top, e.bottom);
        foreach (var name in BOTTOM)
            if (Extent(World.FindObjectByName(name)) is { } e) bottom = MathF.Max(bottom, e.top);
        var tutorial = World.FindObjectByName(LevelNames.TUTORIAL);
        if (tutorial != null && HasCard(tutorial) && Extent(tutorial) is { } t) top = MathF.Min(top, t.bottom);
        if (Level.Tutorial.BannerShown() is { } banner && Extent(banner) is { } b) top = MathF.Min(top, b.bottom);
        return (bottom, top);
    }

    private static bool HasCard(SceneObject _tutorial)
    {
        foreach (var text in _tutorial.Children)
            if (text.GetChildByName(LevelNames.TUTORIAL_CARD) != null) return true;
        return false;
    }

    private static (float bottom, float top)? Extent(SceneObject? _so)
    {
        if (_so?.rect == null || _so.localScale.X == 0f) return null;
        Span<Vector3> c = stackalloc Vector3[4];
        _so.rect.GetWorldCorners(c);
        float lo = c[0].Y, hi = c[0].Y;
        for (int i = 1; i < 4; i++) { lo = MathF.Min(lo, c[i].Y); hi = MathF.Max(hi, c[i].Y); }
        return (lo, hi);
    }

    public static void ResetStatics() => instance = null;
}
