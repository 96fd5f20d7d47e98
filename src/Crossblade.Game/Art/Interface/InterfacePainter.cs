using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using static Crossblade.Platform.Rendering.ShapeDistance;

namespace Crossblade.Game.Art.Interface;

/// <summary>
/// Paints the pictures of the game's interface: the hearts, the coin, the pointer over an enemy, the
/// tutorial hand, the settings switches, the gear and home buttons, and the plain shapes that panels,
/// buttons, bars and round countdowns are drawn with. Each call returns a new picture.
/// </summary>
/// <remarks>
/// <para>The interface tints pictures by multiplying their colour (white draws a picture as
/// painted), so everything meant to take the interface's colours is painted white or light grey
/// and gets its shape from alpha; only the hearts and the coin carry their own colours.</para>
/// <para>Every pixel averages a 4 × 4 grid of samples, so edges stay smooth when a picture is scaled,
/// and transparent pixels next to a shape take its colour so that the window's bilinear filtering
/// does not draw a dark fringe around it.</para>
/// </remarks>
internal static class InterfacePainter
{
    /// <summary>Width and height of the hearts, the coin, the switch icons, the gear and the house (pixels).</summary>
    public const int IconSize = 96;

    /// <summary>Width and height of the pointer over an enemy's head (pixels).</summary>
    public const int PointerSize = 64;

    /// <summary>Width and height of the tutorial hand and of the disc (pixels).</summary>
    public const int LargeSize = 128;

    /// <summary>Width and height of the panel (pixels); its corners are <see cref="PanelCornerRadius"/> across.</summary>
    public const int PanelSize = 96;

    /// <summary>
    /// The panel's corner radius in pixels. The panel is drawn in nine slices with borders this wide:
    /// everything between them is the same along a row or a column, so it stretches without blurring.
    /// </summary>
    public const int PanelCornerRadius = 24;

    /// <summary>The button's width and height (pixels). Its round ends are half its height across, so it stretches sideways in three slices.</summary>
    public const int ButtonWidth = 128, ButtonHeight = 64;

    /// <summary>The bar's width and height (pixels). Its round ends are half its height across, so it stretches sideways in three slices.</summary>
    public const int BarWidth = 128, BarHeight = 32;

    // Samples per pixel along each side.
    private const int Samples = 4;

    // Hearts. Sizes are fractions of the picture.
    private const float HeartPlumpness = 0.12f;
    private const float HeartRim = 0.055f;
    private const float BrokenHeartTilt = 0.09f;
    private const float BrokenHeartSpread = 0.018f;
    private const float BrokenHeartGap = 0.012f;

    // Coin.
    private const float CoinRadius = 0.46f;
    private const float CoinEdge = 0.028f;
    private const float CoinFaceRadius = 0.34f;
    private const float CoinGroove = 0.02f;
    private const float CoinStarRadius = 0.22f;

    // The dark outlines drawn around the pointer and the hand.
    private const float PointerOutline = 0.085f;
    private const float HandOutline = 0.032f;

    // The strike through a switch that is off, and the clear gap that separates it from the icon.
    private const float StrikeHalfWidth = 0.042f;
    private const float StrikeGap = 0.04f;

    private const float PanelBorder = 3f / PanelSize;
    private const float ButtonLip = 6f / ButtonHeight;

    private static readonly Color s_heartTop = new(1f, 0.42f, 0.44f);
    private static readonly Color s_heartBottom = new(0.9f, 0.1f, 0.17f);
    private static readonly Color s_heartRim = new(0.56f, 0.03f, 0.1f);
    private static readonly Color s_shine = new(1f, 1f, 1f, 0.92f);
    private static readonly Color s_glow = new(1f, 1f, 1f, 0.2f);
    private static readonly Color s_emptyTop = new(0.31f, 0.31f, 0.33f);
    private static readonly Color s_emptyBottom = new(0.21f, 0.21f, 0.23f);
    private static readonly Color s_emptyRim = new(0.11f, 0.11f, 0.12f);
    private static readonly Color s_coinEdge = new(0.55f, 0.32f, 0.04f);
    private static readonly Color s_coinLight = new(1f, 0.86f, 0.36f);
    private static readonly Color s_coinDeep = new(0.84f, 0.53f, 0.08f);
    private static readonly Color s_coinFace = new(0.98f, 0.74f, 0.2f);
    private static readonly Color s_coinStar = new(1f, 0.84f, 0.3f);
    private static readonly Color s_coinHighlight = new(1f, 0.97f, 0.78f);
    private static readonly Color s_outline = new(0.1f, 0.1f, 0.14f);
    private static readonly Color s_softOutline = new(0.08f, 0.08f, 0.12f, 0.78f);
    private static readonly Color s_lightGrey = new(0.86f, 0.86f, 0.88f);
    private static readonly Color s_handShade = new(0.88f, 0.89f, 0.92f);
    private static readonly Color s_off = new(0.55f, 0.55f, 0.57f);
    private static readonly Color s_panelBorder = new(0.84f, 0.85f, 0.88f);
    private static readonly Color s_buttonLip = new(0.74f, 0.75f, 0.79f);

    // Outlines as corner lists, in picture fractions (y down).
    private static readonly Vector2[] s_star = StarPoints();
    private static readonly Vector2[] s_pointer = { new(0.165f, 0.17f), new(0.5f, 0.29f), new(0.835f, 0.17f), new(0.5f, 0.82f) };
    private static readonly Vector2[] s_crack =
    {
        new(0.5f, -1f), new(0.5f, 0.3f), new(0.462f, 0.41f), new(0.532f, 0.52f), new(0.47f, 0.64f), new(0.522f, 0.76f), new(0.5f, 0.86f), new(0.5f, 2f),
    };
    private static readonly Vector2[] s_noteBeam = { new(0.392f, 0.22f), new(0.818f, 0.14f), new(0.818f, 0.26f), new(0.392f, 0.34f) };
    private static readonly Vector2[] s_speakerCone = { new(0.28f, 0.4f), new(0.46f, 0.22f), new(0.46f, 0.78f), new(0.28f, 0.6f) };
    private static readonly Vector2[] s_buzzLeft = { new(0.245f, 0.31f), new(0.175f, 0.405f), new(0.255f, 0.5f), new(0.175f, 0.595f), new(0.245f, 0.69f) };
    private static readonly Vector2[] s_buzzRight = Mirrored(s_buzzLeft);
    private static readonly Vector2[] s_gearTooth = { new(0.25f, -0.095f), new(0.43f, -0.06f), new(0.43f, 0.06f), new(0.25f, 0.095f) };
    private static readonly Vector2[] s_roof = { new(0.13f, 0.5f), new(0.5f, 0.17f), new(0.87f, 0.5f) };
    private static readonly Vector2[] s_houseBody = { new(0.26f, 0.87f), new(0.26f, 0.53f), new(0.5f, 0.32f), new(0.74f, 0.53f), new(0.74f, 0.87f) };

    /// <summary>A heart still held: plump and bright red, with a shine on its upper left and a deep red rim. <see cref="IconSize"/> square.</summary>
    public static Picture HeartLit() => PicturePainter.Sampled("Interface.HeartLit", IconSize, IconSize, static p =>
    {
        float d = Heart(p, new Vector2(0.5f, 0.5f), 0.9f);
        if (d > 0f) return Color.Clear;
        if (d > -HeartRim) return s_heartRim;
        var c = Color.Lerp(s_heartTop, s_heartBottom, (p.Y - 0.14f) / 0.7f);
        // A broad soft glow over the upper left lobe, then the sharp shine and a small drop beside it.
        if (Ellipse(p, new Vector2(0.36f, 0.36f), new Vector2(0.15f, 0.11f), -0.6f) <= 0f) c = Over(c, s_glow);
        if (Ellipse(p, new Vector2(0.3f, 0.32f), new Vector2(0.075f, 0.042f), -0.8f) <= 0f || Circle(p, new Vector2(0.415f, 0.245f), 0.026f) <= 0f)
            c = Over(c, s_shine);
        return c;
    });

    /// <summary>
    /// A heart lost: smaller, sitting lower, dark grey and broken in two along a jagged crack, so that
    /// it reads as empty by its shape as well as by its colour. <see cref="IconSize"/> square.
    /// </summary>
    public static Picture HeartDark() => PicturePainter.Sampled("Interface.HeartDark", IconSize, IconSize, static p =>
    {
        var tip = new Vector2(0.5f, 0.9f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each half is tipped outwards about the tip and pushed aside; undo that to find the
            // point on the whole heart.
            var q = Rotate(p - tip - new Vector2(side * BrokenHeartSpread, 0f), -side * BrokenHeartTilt) + tip;
            float d = Heart(q, new Vector2(0.5f, 0.55f), 0.76f);
            float crackX = CrackX(q.Y);
            if (d > 0f || side * (q.X - crackX) < BrokenHeartGap) continue;
            float fromCrack = Polyline(q, s_crack, 0f) - BrokenHeartGap;
            if (MathF.Min(-d, fromCrack) < HeartRim * 0.8f) return s_emptyRim;
            return Color.Lerp(s_emptyTop, s_emptyBottom, (q.Y - 0.2f) / 0.7f);
        }
        return Color.Clear;
    });

    /// <summary>A gold coin: a dark edge, a rim lit from above, a groove, and a recessed face with a raised star. <see cref="IconSize"/> square.</summary>
    public static Picture MoneyIcon() => PicturePainter.Sampled("Interface.Money", IconSize, IconSize, static p =>
    {
        var centre = new Vector2(0.5f, 0.5f);
        float r = Vector2.Distance(p, centre);
        if (r > CoinRadius) return Color.Clear;
        if (r > CoinRadius - CoinEdge) return s_coinEdge;
        // -1 at the top of the coin, +1 at the bottom: the light comes from above.
        float down = (p.Y - centre.Y) / CoinRadius;
        if (r > CoinFaceRadius + CoinGroove)
        {
            var rim = Color.Lerp(s_coinLight, s_coinDeep, 0.5f + 0.5f * down);
            // A glint on the upper left of the rim.
            if (Arc(Rotate(p - centre, 2.4f) + centre, centre, (CoinRadius - CoinEdge + CoinFaceRadius + CoinGroove) * 0.5f, 0.35f, 0.012f) <= 0f)
                rim = Over(rim, s_shine);
            return rim;
        }
        if (r > CoinFaceRadius) return s_coinDeep;
        // The face is sunk into the rim, so its top lies in the rim's shadow.
        var c = Color.Lerp(s_coinDeep, s_coinFace, 0.65f + 0.35f * down);
        var star = (p - centre) / CoinStarRadius;
        if (Polygon(star - new Vector2(0.07f, 0.09f), s_star) <= 0f) c = s_coinDeep;
        if (Polygon(star + new Vector2(0.05f, 0.06f), s_star) <= 0f) c = s_coinHighlight;
        if (Polygon(star, s_star) <= 0f) c = s_coinStar;
        return c;
    });

    /// <summary>The marker floating over an enemy's head: a white arrowhead pointing down, with a soft dark outline. <see cref="PointerSize"/> square.</summary>
    public static Picture Pointer() => PicturePainter.Sampled("Interface.Pointer", PointerSize, PointerSize, static p =>
    {
        float d = Polygon(p, s_pointer) - 0.04f;
        if (d <= 0f) return Color.Lerp(Color.White, s_lightGrey, (p.Y - 0.3f) / 0.52f);
        // Solid just outside the edge, then fading out.
        float fade = 1f - SmoothStep(0.02f, PointerOutline, d);
        return s_softOutline with { A = s_softOutline.A * fade };
    });

    /// <summary>
    /// The tutorial's hand: the index finger pointing up out of a fist, the other fingers curled in
    /// front and the thumb across them, white with a dark outline around every part. <see cref="LargeSize"/> square.
    /// </summary>
    public static Picture TutorialHand() => PicturePainter.Sampled("Interface.TutorialHand", LargeSize, LargeSize, static p =>
    {
        // Back to front (finger, fist, curled fingers, thumb, sleeve cuff); each part's outline
        // shows where it overlaps the parts behind it.
        var c = Color.Clear;
        c = HandPart(c, Capsule(p, new Vector2(0.4f, 0.13f), new Vector2(0.4f, 0.58f), 0.085f), p);
        c = HandPart(c, Box(p, new Vector2(0.55f, 0.65f), new Vector2(0.215f, 0.19f), 0.14f), p);
        // Each curled finger a little shorter than the one above it.
        for (int finger = 0; finger < 3; finger++)
        {
            float y = 0.525f + finger * 0.115f;
            c = HandPart(c, Capsule(p, new Vector2(0.5f, y), new Vector2(0.695f - finger * 0.02f, y), 0.07f), p);
        }
        c = HandPart(c, Capsule(p, new Vector2(0.345f, 0.765f), new Vector2(0.54f, 0.7f), 0.074f), p);
        c = HandPart(c, Box(p, new Vector2(0.56f, 0.89f), new Vector2(0.205f, 0.07f), 0.03f), p);
        return c;
    });

    /// <summary>
    /// The icon of a settings switch: two beamed notes, a speaker with waves or a shaking phone; white
    /// when <paramref name="on"/>, grey with a diagonal strike through it when off. <see cref="IconSize"/> square.
    /// </summary>
    public static Picture SwitchIcon(SwitchIconKind kind, bool on)
    {
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "There is no such switch.");
        return SwitchIcon(kind.ToString(), p => SwitchShape(kind, p), on);
    }

    /// <summary>
    /// The icon of a settings switch in the switches' own style, for any shape: white when
    /// <paramref name="on"/>, grey with a diagonal strike through it when off. The shape is given by
    /// its distance (negative inside, see <see cref="ShapeDistance"/>) at a point in fractions of the
    /// picture from its top-left corner, y down. <see cref="IconSize"/> square, named
    /// "Interface.Switch.<paramref name="name"/>.On" or ".Off".
    /// </summary>
    public static Picture SwitchIcon(string name, Func<Vector2, float> shape, bool on)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(shape);
        return PicturePainter.Sampled($"Interface.Switch.{name}.{(on ? "On" : "Off")}", IconSize, IconSize, p =>
        {
            if (on) return shape(p) <= 0f ? Color.White : Color.Clear;
            float strike = Capsule(p, new Vector2(0.17f, 0.17f), new Vector2(0.83f, 0.83f), StrikeHalfWidth);
            if (strike <= 0f) return s_off;
            return strike > StrikeGap && shape(p) <= 0f ? s_off : Color.Clear;
        });
    }

    /// <summary>The settings button: a gear of eight teeth with a hole in the middle. <see cref="IconSize"/> square.</summary>
    public static Picture GearIcon() => PicturePainter.Sampled("Interface.Gear", IconSize, IconSize, static p =>
    {
        var q = p - new Vector2(0.5f, 0.5f);
        float r = q.Length();
        // Turn the point into the sector of the nearest tooth, where the tooth points along +x.
        const float sector = MathF.Tau / 8f;
        float angle = MathF.Atan2(q.Y, q.X);
        angle -= sector * MathF.Round(angle / sector);
        var local = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        float body = SmoothUnion(r - 0.315f, Polygon(local, s_gearTooth) - 0.012f, 0.03f);
        return MathF.Max(body, 0.13f - r) <= 0f ? Color.White : Color.Clear;
    });

    /// <summary>The home button: a house under a separate roof, with a chimney and a door. <see cref="IconSize"/> square.</summary>
    public static Picture HomeIcon() => PicturePainter.Sampled("Interface.Home", IconSize, IconSize, static p =>
    {
        float roof = MathF.Min(Polyline(p, s_roof, 0.058f), Box(p, new Vector2(0.7f, 0.27f), new Vector2(0.045f, 0.09f), 0.01f));
        float body = MathF.Max(Polygon(p, s_houseBody) - 0.02f, -Box(p, new Vector2(0.5f, 0.82f), new Vector2(0.075f, 0.16f), 0.06f));
        return MathF.Min(roof, body) <= 0f ? Color.White : Color.Clear;
    });

    /// <summary>A popup panel: white with a subtle darker border and round corners, for nine-slice drawing. <see cref="PanelSize"/> square.</summary>
    public static Picture Panel() => PicturePainter.Sampled("Interface.Panel", PanelSize, PanelSize, static p =>
    {
        float d = Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), (float)PanelCornerRadius / PanelSize);
        if (d > 0f) return Color.Clear;
        return d > -PanelBorder ? s_panelBorder : Color.White;
    });

    /// <summary>A button: a white pill with a darker lip along its bottom for depth. <see cref="ButtonWidth"/> × <see cref="ButtonHeight"/>.</summary>
    public static Picture Button() => PicturePainter.Sampled("Interface.Button", ButtonWidth, ButtonHeight, static p =>
    {
        // Positions are in picture heights, so the pill is 2 across and 1 down.
        var half = new Vector2(ButtonWidth / (2f * ButtonHeight), 0.5f);
        if (Box(p, half, half, 0.5f) > 0f) return Color.Clear;
        // The face is the same pill raised by the lip; what it leaves uncovered below is the lip.
        if (Box(p, half - new Vector2(0f, ButtonLip), half, 0.5f) > 0f) return s_buttonLip;
        return Color.Lerp(Color.White, s_lightGrey, (p.Y - 0.55f) / 0.8f);
    });

    /// <summary>A filled white disc, one pixel short of the edges, for round buttons and radial countdowns. <see cref="LargeSize"/> square.</summary>
    public static Picture Circle() => PicturePainter.Sampled("Interface.Circle", LargeSize, LargeSize, static p =>
        Circle(p, new Vector2(0.5f, 0.5f), 0.5f - 1f / LargeSize) <= 0f ? Color.White : Color.Clear);

    /// <summary>A white bar with round ends, for a progress bar's track and its fill. <see cref="BarWidth"/> × <see cref="BarHeight"/>.</summary>
    public static Picture Bar() => PicturePainter.Sampled("Interface.Bar", BarWidth, BarHeight, static p =>
    {
        var half = new Vector2(BarWidth / (2f * BarHeight), 0.5f);
        return Box(p, half, half, 0.5f) <= 0f ? Color.White : Color.Clear;
    });

    /// <summary>One part of the hand over the parts behind it: its outline along the inside of its edge, then its fill, shaded lightly towards the wrist.</summary>
    private static Color HandPart(Color below, float distance, Vector2 p)
    {
        if (distance > 0f) return below;
        if (distance > -HandOutline) return s_outline;
        return Color.Lerp(Color.White, s_handShade, (p.Y - 0.5f) / 0.4f);
    }

    /// <summary>The distance to the icon of a switch (negative inside), in picture fractions.</summary>
    private static float SwitchShape(SwitchIconKind kind, Vector2 p)
    {
        switch (kind)
        {
            case SwitchIconKind.Music:
            {
                float heads = MathF.Min(Ellipse(p, new Vector2(0.31f, 0.72f), new Vector2(0.118f, 0.085f), -0.35f),
                    Ellipse(p, new Vector2(0.735f, 0.64f), new Vector2(0.118f, 0.085f), -0.35f));
                float stems = MathF.Min(Box(p, new Vector2(0.4f, 0.47f), new Vector2(0.024f, 0.25f), 0f),
                    Box(p, new Vector2(0.826f, 0.39f), new Vector2(0.024f, 0.25f), 0f));
                return MathF.Min(MathF.Min(heads, stems), Polygon(p, s_noteBeam));
            }
            case SwitchIconKind.Sound:
            {
                float speaker = MathF.Min(Box(p, new Vector2(0.215f, 0.5f), new Vector2(0.075f, 0.1f), 0.02f), Polygon(p, s_speakerCone) - 0.018f);
                var centre = new Vector2(0.46f, 0.5f);
                float waves = MathF.Min(Arc(p, centre, 0.17f, 0.75f, 0.032f), Arc(p, centre, 0.31f, 0.8f, 0.032f));
                return MathF.Min(speaker, waves);
            }
            default:
            {
                // A phone frame around its screen, a hole for the home button, and a buzz on each side.
                float frame = MathF.Max(Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.155f, 0.3f), 0.06f),
                    -Box(p, new Vector2(0.5f, 0.47f), new Vector2(0.1f, 0.19f), 0.015f));
                float phone = MathF.Max(frame, -Circle(p, new Vector2(0.5f, 0.728f), 0.026f));
                float buzz = MathF.Min(Polyline(p, s_buzzLeft, 0.024f), Polyline(p, s_buzzRight, 0.024f));
                return MathF.Min(phone, buzz);
            }
        }
    }

    /// <summary>
    /// The distance to a heart <paramref name="width"/> across whose outline is centred on
    /// <paramref name="centre"/> (negative inside), in picture fractions.
    /// </summary>
    private static float Heart(Vector2 p, Vector2 centre, float width)
    {
        float lobe = MathF.Sqrt(2f) / 4f;
        float halfWidth = 0.25f + lobe + HeartPlumpness;
        float scale = width / (2f * halfWidth);
        float middle = (0.75f + lobe) * 0.5f;
        var q = new Vector2((p.X - centre.X) / scale, middle - (p.Y - centre.Y) / scale);
        return (HeartOutline(q, lobe) - HeartPlumpness) * scale;
    }

    /// <summary>
    /// The distance to a heart in its own units, y up, its tip at the origin: two lobes of radius
    /// <paramref name="lobe"/> centred at (±1/4, 3/4), joined to the tip by their tangents.
    /// </summary>
    private static float HeartOutline(Vector2 q, float lobe)
    {
        q.X = MathF.Abs(q.X);
        if (q.X + q.Y > 1f) return Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - lobe;
        float toNotch = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
        float toSide = Vector2.DistanceSquared(q, new Vector2(0.5f * MathF.Max(q.X + q.Y, 0f)));
        return MathF.Sqrt(MathF.Min(toNotch, toSide)) * MathF.Sign(q.X - q.Y);
    }

    /// <summary>Where the broken heart's crack runs at height <paramref name="y"/>.</summary>
    private static float CrackX(float y)
    {
        for (int i = 1; i < s_crack.Length; i++)
        {
            var a = s_crack[i - 1];
            var b = s_crack[i];
            if (y <= b.Y) return a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
        }
        return s_crack[^1].X;
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => ShapeDistance.Circle(p, centre, radius);

    /// <summary>Turns <paramref name="v"/> by <paramref name="angle"/> radians, clockwise on the screen (y down).</summary>
    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary><paramref name="above"/> laid over <paramref name="below"/> by its alpha.</summary>
    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 0f) return Color.Clear;
        float keep = below.A * (1f - above.A);
        return new Color((above.R * above.A + below.R * keep) / a, (above.G * above.A + below.G * keep) / a, (above.B * above.A + below.B * keep) / a, a);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A five-pointed star of radius 1, one point up: corners alternating between points and notches.</summary>
    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? 1f : 0.45f;
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    private static Vector2[] Mirrored(Vector2[] points)
    {
        var mirrored = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) mirrored[i] = new Vector2(1f - points[i].X, points[i].Y);
        return mirrored;
    }
}
