/*
 * Draws a pet or its egg from separately placed parts, all laid out in units with y up and each
 * part around its own origin. Picture sizes the painter's frame to an image and calls Whole, which
 * places the parts of the resting pose from back to front; every body part goes through Draw,
 * which picks the private method that paints it. Proportions give sizes and joints, the look gives
 * colours, patterns and features. The painter carries the shared state: its current scale turns
 * stroke widths in pixels into units, so parts must be drawn inside a unit frame.
 */
using Engine.Rendering;
using PetHouse.Game.House.Pets;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// Draws a pet's parts in the house style, each around its own bone (units, y up): the skeleton's
/// atlas is made of these, and <see cref="Picture"/> puts them together for icons.
/// </summary>
public static class PetArt
{
    /// <summary>Texture pixels per unit: a little finer than the house camera shows them.</summary>
    public const float PixelsPerUnit = 96f;

    /// <summary>
    /// Runs in the same back-to-front order as Whole paints, with the alternative eyes and mouths
    /// slotted in beside the resting ones. The list is not filtered by kind, so whoever walks it
    /// needs Has to drop wings, horns, ears or a tail that a look lacks.
    /// </summary>
    public static readonly PetPart[] BodyParts =
    [
        PetPart.Tail, PetPart.LegBack, PetPart.WingLeft, PetPart.WingRight, PetPart.Body, PetPart.LegFront, PetPart.EarLeft, PetPart.EarRight,
        PetPart.Head, PetPart.Eyes, PetPart.EyesClosed, PetPart.Lids, PetPart.LidsLove, PetPart.Mouth, PetPart.MouthOpen, PetPart.MouthHappy,
        PetPart.MouthSad, PetPart.MouthTongue, PetPart.Horn,
    ];

    /// <summary>
    /// A shell plus three crack stages, numbered 1 to 3 for Egg.Crack. Whole paints only the shell,
    /// so a picture of an egg shows no cracks.
    /// </summary>
    public static readonly PetPart[] EggParts = [PetPart.Shell, PetPart.Crack1, PetPart.Crack2, PetPart.Crack3];

    /// <summary>Whether the kind has the part at all (only dragons have wings, only some kinds horns or tails).</summary>
    public static bool Has(PetLook look, PetPart part) => part switch
    {
        PetPart.WingLeft or PetPart.WingRight => look.Features.HasFlag(PetFeatures.Wings),
        PetPart.Horn => (look.Features & (PetFeatures.Horn | PetFeatures.Antlers | PetFeatures.Horns)) != 0,
        PetPart.Tail => look.Tail != TailStyle.None,
        PetPart.EarLeft or PetPart.EarRight => look.Ears != EarStyle.None,
        _ => true,
    };

    /// <summary>Draws one part around its bone's origin in the painter's current unit frame.</summary>
    public static void Draw(Painter p, PetLook look, PetProportions s, PetPart part)
    {
        // Draw does not ask Has first. A missing tail or ear style simply matches no case further
        // down, but Wing paints regardless and Horn ends in a pair of small horns, so callers must
        // check Has before coming here. A part without a case paints nothing.
        switch (part)
        {
            case PetPart.Body: Body(p, look, s); break;
            case PetPart.Head: Head(p, look, s, outline: true); break;
            // Ears are modelled once, for the right side, with positive x pointing outward; a
            // negative x factor mirrors them for the left. Place uses the absolute factors when it
            // updates Scale, so mirrored ears keep the same outline width in pixels.
            case PetPart.EarLeft: p.Place(0f, 0f, 0f, -s.EarScale, s.EarScale, () => Ear(p, look)); break;
            case PetPart.EarRight: p.Place(0f, 0f, 0f, s.EarScale, s.EarScale, () => Ear(p, look)); break;
            case PetPart.Eyes: Eyes(p, s, open: true); break;
            case PetPart.EyesClosed: Eyes(p, s, open: false); break;
            case PetPart.Lids: Lids(p, look, s, love: false); break;
            case PetPart.LidsLove: Lids(p, look, s, love: true); break;
            // The five mouths share one method because width, ink and line thickness are worked
            // out the same way; the part is passed on to choose the curve.
            case PetPart.Mouth or PetPart.MouthOpen or PetPart.MouthHappy or PetPart.MouthSad or PetPart.MouthTongue: Mouth(p, look, s, part); break;
            case PetPart.LegFront: Leg(p, look, s, back: false); break;
            case PetPart.LegBack: Leg(p, look, s, back: true); break;
            case PetPart.Tail: Tail(p, look, s); break;
            // Only the right wing is modelled, growing toward positive x, and the left one is its
            // mirror image.
            case PetPart.WingLeft: p.Place(0f, 0f, 0f, -1f, 1f, () => Wing(p, look, s)); break;
            case PetPart.WingRight: Wing(p, look, s); break;
            case PetPart.Horn: Horn(p, look, s); break;
            case PetPart.Shell: Egg.Shell(p, look); break;
            case PetPart.Crack1: Egg.Crack(p, 1); break;
            case PetPart.Crack2: Egg.Crack(p, 2); break;
            case PetPart.Crack3: Egg.Crack(p, 3); break;
        }
    }

    /// <summary>The whole pet at rest (or its egg), <paramref name="pixels"/> high, its feet at the bottom: shop cards, hints, bubbles.</summary>
    public static Sprite Picture(AnimalTypes kind, PetForm form, int pixels) =>
        ArtCache.Sprite(kind + (form == PetForm.Adult ? string.Empty : form.ToString()), pixels, pixels, p =>
        {
            PetLook look = PetLook.Of(kind);
            float height = form == PetForm.Egg ? 1.3f : form == PetForm.Newborn ? 1.55f : 2.05f;
            // The extra 0.25 units are the margin: 0.12 goes below the feet and 0.13 stays above
            // the head. An adult at 230 pixels gets 230 / 2.3 = 100 pixels per unit, so its feet
            // stand at pixel 218 and 2.05 units of height end at pixel 13.
            float ppu = pixels / (height + 0.25f);
            // Line is measured in pixels and would not follow the picture's size by itself. At 100
            // pixels per unit it becomes 3.33; at 40 the result of 1.33 is raised to 1.5 so small
            // icons keep a visible outline.
            p.Line = Math.Max(1.5f, ppu / 30f);
            // The origin lands at the horizontal centre, a little above the bottom edge, because
            // Whole counts height upward from the feet.
            p.Frame(pixels / 2f, pixels - ppu * 0.12f, ppu, () => Whole(p, look, form));
        });

    /// <summary>The whole pet in its setup pose in the current frame, feet on y = 0.</summary>
    public static void Whole(Painter p, PetLook look, PetForm form)
    {
        // An egg has no skeleton here, so it returns before any proportions are looked up.
        if (form == PetForm.Egg)
        {
            Egg.Shell(p, look);
            return;
        }

        PetProportions s = PetProportions.Of(form);
        float bodyY = s.BodyY, headY = bodyY + s.HeadY;
        void At(float x, float y, PetPart part)
        {
            // This check is what keeps a kind without horns or wings from getting them, since Draw
            // would paint them anyway.
            if (Has(look, part))
            {
                // Unit factors and no rotation make this a pure shift to the joint; Place restores
                // the frame afterwards, so each position is counted from the feet and not from the
                // previous part.
                p.Place(x, y, 0f, 1f, 1f, () => Draw(p, look, s, part));
            }
        }

        // Order is depth: tail, back legs and wings go behind the body, front legs over it, ears
        // before the head so that it hides their roots, and face and horn last. Moving a line
        // changes what covers what.
        At(s.TailX, bodyY - 0.05f, PetPart.Tail);
        // Back legs hang 0.04 higher than the front ones, and Leg also makes them 0.04 shorter, so
        // their feet end 0.08 units above the front feet and look farther away. Change both values
        // together.
        At(-s.LegBackX, bodyY + s.LegTop + 0.04f, PetPart.LegBack);
        At(s.LegBackX, bodyY + s.LegTop + 0.04f, PetPart.LegBack);
        At(-s.BodyRx * 0.45f, bodyY + s.BodyRy * 0.35f, PetPart.WingLeft);
        At(s.BodyRx * 0.45f, bodyY + s.BodyRy * 0.35f, PetPart.WingRight);
        At(0f, bodyY, PetPart.Body);
        At(-s.LegFrontX, bodyY + s.LegTop, PetPart.LegFront);
        At(s.LegFrontX, bodyY + s.LegTop, PetPart.LegFront);
        // Ear positions depend on the look as well as the form. The left one gets the negated x
        // here and its mirrored shape in Draw.
        At(-s.EarX(look), headY + s.EarY(look), PetPart.EarLeft);
        At(s.EarX(look), headY + s.EarY(look), PetPart.EarRight);
        At(0f, headY, PetPart.Head);
        At(0f, headY, PetPart.Eyes);
        (float mx, float my) = s.MouthAt(look);
        // The mouth's offset is relative to the head and varies with the look, so headY has to be
        // added to it.
        At(mx, headY + my, PetPart.Mouth);
        At(0f, headY, PetPart.Horn);
    }

    // Body -----------------------------------------------------------------------------------------

    private static void Body(Painter p, PetLook look, PetProportions s)
    {
        // These are half-widths, so the body spans 2 * rx by 2 * ry around its bone. Pattern
        // coordinates below are fractions of them and therefore follow every form's proportions.
        float rx = s.BodyRx, ry = s.BodyRy;
        using SKPath body = look.Pattern == PatternStyle.Wool ? Wool(0f, 0f, rx * 1.05f, ry * 1.08f, 11) : Painter.EllipsePath(0f, 0f, rx, ry);
        // The outline waits until the pattern is on; stroked now, its inner half would be painted
        // over by spots and stripes that reach the edge.
        p.Shape(body, look.Fur, outline: false);
        // The clip lets pattern shapes run past the silhouette and be cut cleanly, also along the
        // bumps of a woolly body.
        p.Inside(body, () =>
        {
            switch (look.Pattern)
            {
                case PatternStyle.Belly:
                    p.Dot(0f, -ry * 0.3f, rx * 0.55f, ry * 0.6f, look.Light);
                    if (look.Features.HasFlag(PetFeatures.Wings))
                    {
                        // Three bars across a winged kind's belly, at -0.05, -0.30 and -0.55 of
                        // ry. Their half-width of 0.4 rx stays inside the lighter belly patch,
                        // which is about 0.5 rx wide to each side at the outer bars.
                        for (int i = 0; i < 3; i++)
                        {
                            p.LineBetween(-rx * 0.4f, -ry * (0.05f + i * 0.25f), rx * 0.4f, -ry * (0.05f + i * 0.25f), Palette.Shade(look.Light, 0.85f), 2f);
                        }
                    }

                    break;
                case PatternStyle.Spots:
                    (float X, float Y, float R)[] spots = [(-0.3f, 0.2f, 0.07f), (0.05f, 0.28f, 0.06f), (0.32f, 0.12f, 0.07f), (-0.12f, -0.05f, 0.06f), (0.2f, -0.18f, 0.06f), (-0.4f, -0.15f, 0.05f), (0.45f, -0.05f, 0.05f)];
                    // Dark spots need both a dark enough marking colour (red plus green under 0.8)
                    // and fur with red above 0.9; any other combination gets light spots, so that
                    // they stand out from the fur.
                    Color spot = look.Dark.R + look.Dark.G < 0.8f && look.Fur.R > 0.9f ? look.Dark : look.Light;
                    foreach ((float x, float y, float r) in spots)
                    {
                        // The table is written for a body of 0.6 by 0.44 half-widths and rescaled
                        // here. With rx 0.3 the spot at x = -0.3 moves to -0.15 and its radius
                        // halves as well.
                        p.Dot(x * rx / 0.6f, y * ry / 0.44f, r * rx / 0.6f, r * 0.9f * ry / 0.44f, spot);
                    }

                    break;
                case PatternStyle.Stripes:
                    for (int i = -3; i <= 3; i++)
                    {
                        // Seven stripes from -0.9 rx to 0.9 rx, 0.3 rx apart.
                        float x = i * rx * 0.3f;
                        using var stripe = new SKPathBuilder();
                        // Each stripe starts above the body at 1.1 ry, where the clip cuts it, and
                        // is 0.14 rx wide there. Its two curved sides meet in a point at -0.45 ry,
                        // leaving the underside plain.
                        stripe.MoveTo(x - rx * 0.06f, ry * 1.1f);
                        stripe.QuadTo(x + rx * 0.12f, 0f, x - rx * 0.02f, -ry * 0.45f);
                        stripe.QuadTo(x + rx * 0.2f, 0f, x + rx * 0.08f, ry * 1.1f);
                        stripe.Close();
                        p.Flat(stripe, look.Dark);
                    }

                    break;
                case PatternStyle.Patches:
                    // SmoothPath uses these points as controls and passes only through the
                    // midpoints between them, so the patch comes out smaller than the polygon they
                    // describe.
                    using (SKPath a = Painter.SmoothPath([(-0.5f * rx, 0.5f * ry), (-0.1f * rx, 0.6f * ry), (-0.05f * rx, 0.1f * ry), (-0.35f * rx, -0.1f * ry), (-0.7f * rx, 0.05f * ry)]))
                    {
                        p.Flat(a, look.Dark);
                    }

                    using (SKPath b = Painter.SmoothPath([(0.25f * rx, -0.1f * ry), (0.65f * rx, 0.05f * ry), (0.8f * rx, -0.5f * ry), (0.35f * rx, -0.65f * ry)]))
                    {
                        p.Flat(b, look.Dark);
                    }

                    break;
            }

            // Comes after the pattern so that the translucent white lies over the markings too,
            // and inside the clip so it cannot leave the body.
            p.Gleam(-rx * 0.35f, ry * 0.45f, rx * 0.25f, ry * 0.14f);
        });
        // Stroked outside the clip, which would otherwise cut away the outer half of the line.
        p.Stroke(body, Palette.OutlineOf(look.Fur), p.Line);
    }

    // A cloud of bumps around an ellipse: the sheep's fleece.
    private static SKPath Wool(float cx, float cy, float rx, float ry, int bumps)
    {
        // Each bump is one quadratic curve between two points on the ellipse, starting where the
        // previous one ended, so the ring has no gaps.
        var path = new SKPathBuilder();
        for (int i = 0; i <= bumps; i++)
        {
            float a0 = i * MathF.Tau / bumps, a1 = (i + 0.5f) * MathF.Tau / bumps, a2 = (i + 1) * MathF.Tau / bumps;
            var p0 = new SKPoint(cx + rx * MathF.Cos(a0), cy + ry * MathF.Sin(a0));
            // The control point is pushed out by 1.22, but the curve reaches only about halfway to
            // it. With 11 bumps on a circle the peak lies near 1.09 of the radius, since 0.5 *
            // cos(16.4°) + 0.5 * 1.22 = 1.09.
            var p1 = new SKPoint(cx + rx * 1.22f * MathF.Cos(a1), cy + ry * 1.22f * MathF.Sin(a1));
            var p2 = new SKPoint(cx + rx * MathF.Cos(a2), cy + ry * MathF.Sin(a2));
            if (i == 0)
            {
                path.MoveTo(p0);
            }

            if (i < bumps)
            {
                path.QuadTo(p1, p2);
            }
        }

        path.Close();
        return path.Detach();
    }

    // Head -----------------------------------------------------------------------------------------

    private static SKPath HeadPath(PetLook look, PetProportions s)
    {
        // Head and Lids both build their outline here, which is what makes eyelid patches fit the
        // head exactly.
        float r = s.HeadR;
        // Cheeks win over a long muzzle when a look has both. For r = 0.5 the half-width is 0.56
        // with cheeks, 0.45 with a long muzzle and 0.5 otherwise.
        float rx = look.Features.HasFlag(PetFeatures.Cheeks) ? r * 1.12f : look.Muzzle == MuzzleStyle.Long ? r * 0.9f : r;
        // A dark face is narrower and sits lower, which leaves room for the fleece that Head
        // paints behind it.
        return look.Features.HasFlag(PetFeatures.DarkFace) ? Painter.EllipsePath(0f, -r * 0.1f, rx * 0.78f, r * 0.85f) : Painter.EllipsePath(0f, 0f, rx, r * 0.95f);
    }

    /// <summary>The head's fur and markings; <paramref name="outline"/> off for the eyelid patches drawn over it.</summary>
    private static void Head(Painter p, PetLook look, PetProportions s, bool outline)
    {
        float r = s.HeadR;
        // Fleece and mane belong behind the face, so they precede it. The eyelid patch skips them
        // because it only needs the face surface again.
        if (outline)
        {
            if (look.Features.HasFlag(PetFeatures.DarkFace))
            {
                // The fleece around the sheep's dark face.
                using SKPath wool = Wool(0f, r * 0.25f, r * 0.85f, r * 0.55f, 9);
                p.Shape(wool, look.Fur);
            }

            // This back part of the mane is for long muzzles only, while the forelock further down
            // appears for any mane. Its top control point is at 1.2 r, yet the smooth curve peaks
            // near 1.16 r.
            if (look.Features.HasFlag(PetFeatures.Mane) && look.Muzzle == MuzzleStyle.Long)
            {
                Color mane = look.Dark;
                using SKPath back = Painter.SmoothPath([(-r * 0.75f, r * 0.2f), (-r * 0.55f, r * 1.05f), (0f, r * 1.2f), (r * 0.55f, r * 1.05f), (r * 0.75f, r * 0.2f), (0f, r * 0.6f)]);
                p.Shape(back, mane);
            }
        }

        using SKPath head = HeadPath(look, s);
        // As with the body, the outline follows after the markings. The eyelid patch gets none at
        // all, or a line would show around it.
        p.Shape(head, look.Face, outline: false);
        p.Inside(head, () =>
        {
            if (look.Pattern == PatternStyle.Stripes)
            {
                for (int i = -1; i <= 1; i++)
                {
                    // Forehead stripes are triangles whose base at y = r lies above the head's top
                    // edge and is cut by the clip. The false turns off the outline; the shading
                    // remains.
                    p.Polygon(look.Dark, false, (i * r * 0.25f - r * 0.06f, r), (i * r * 0.25f + r * 0.06f, r), (i * r * 0.22f, r * 0.55f));
                }

                if (look.Muzzle == MuzzleStyle.Long)
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        for (int i = 0; i < 3; i++)
                        {
                            // Three wedges on each side at 0.25, -0.05 and -0.35 of r, pointing
                            // inward from the edge of the face.
                            float y = r * (0.25f - i * 0.3f);
                            p.Polygon(look.Dark, false, (side * r, y + r * 0.08f), (side * r, y - r * 0.08f), (side * r * 0.55f, y - r * 0.02f));
                        }
                    }
                }
            }

            if (look.Pattern == PatternStyle.Spots && look.Fur.R > 0.9f)
            {
                foreach ((float x, float y) in new[] { (-0.25f, 0.55f), (0.05f, 0.7f), (0.3f, 0.5f) })
                {
                    p.Dot(x * r, y * r, r * 0.06f, r * 0.06f, look.Dark);
                }
            }

            if (look.Pattern == PatternStyle.Patches)
            {
                using SKPath patch = Painter.SmoothPath([(r * 0.05f, r * 0.5f), (r * 0.6f, r * 0.75f), (r * 0.9f, r * 0.2f), (r * 0.45f, -r * 0.1f), (r * 0.1f, r * 0.1f)]);
                p.Flat(patch, look.Dark);
            }

            if (look.Features.HasFlag(PetFeatures.EyePatches))
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    // The opposite angles make the outer end of each patch droop: the right one
                    // turns clockwise, the left one counter-clockwise. Place runs the callback at
                    // once, so it reads the current value of side.
                    p.Place(side * s.EyeX * 1.05f, s.EyeY - r * 0.04f, side * -25f, 1f, 1f, () => p.Dot(0f, 0f, s.EyeR * 1.9f, s.EyeR * 1.5f, look.Dark));
                }
            }

            if (look.Features.HasFlag(PetFeatures.TearMarks))
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    p.LineBetween(side * s.EyeX * 1.1f, s.EyeY - s.EyeR, side * s.EyeX * 1.3f, -r * 0.55f, look.Dark, 3f);
                }
            }

            if (look.Features.HasFlag(PetFeatures.Cheeks))
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    p.Dot(side * r * 0.7f, -r * 0.35f, r * 0.42f, r * 0.36f, look.Light);
                }
            }

            p.Gleam(-r * 0.4f, r * 0.5f, r * 0.22f, r * 0.12f);
        });
        if (outline)
        {
            p.Stroke(head, Palette.OutlineOf(look.Face), p.Line);
        }

        // Needed for the eyelid patch too, because a nose or trunk that reaches into the patch
        // would otherwise vanish under the new fur.
        Muzzle(p, look, s, outline);

        // Rosy cheeks on every kind.
        for (int side = -1; side <= 1; side += 2)
        {
            p.Dot(side * r * 0.58f, -r * 0.22f, r * 0.13f, r * 0.08f, Palette.Cheek);
        }

        if (outline && look.Features.HasFlag(PetFeatures.Whiskers))
        {
            Color whisker = Palette.Shade(look.Face, 0.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                for (int i = -1; i <= 1; i++)
                {
                    // The three whiskers fan out: they start 0.06 r apart near the muzzle and end
                    // 0.14 r apart, at -0.44, -0.30 and -0.16 of r.
                    p.LineBetween(side * r * 0.35f, -r * 0.35f + i * r * 0.06f, side * r * 0.95f, -r * 0.3f + i * r * 0.14f, whisker, 1.5f);
                }
            }
        }

        // Painted last so that it falls over the brow, and left out of the eyelid patch, whose
        // clip would show only a cut piece.
        if (outline && look.Features.HasFlag(PetFeatures.Mane))
        {
            // The forelock over the brow.
            Color mane = look.Dark;
            using SKPath forelock = Painter.SmoothPath([(-r * 0.35f, r * 0.7f), (-r * 0.1f, r * 1.08f), (r * 0.3f, r * 1f), (r * 0.28f, r * 0.62f), (0f, r * 0.55f)]);
            p.Shape(forelock, mane);
        }
    }

    private static void Muzzle(Painter p, PetLook look, PetProportions s, bool outline)
    {
        float r = s.HeadR;
        // Derived from the marking colour, so noses suit the kind without a colour of their own.
        Color nose = Palette.Shade(look.Dark, 0.8f);
        switch (look.Muzzle)
        {
            case MuzzleStyle.Small:
                // Pointy and long ears choose the pink nose here; the muzzle style alone does not
                // decide it.
                p.Ellipse(0f, -r * 0.28f, r * 0.1f, r * 0.07f, look.Ears == EarStyle.Pointy || look.Ears == EarStyle.Long ? Palette.Rose : nose, outline);
                break;
            case MuzzleStyle.Round:
                p.Ellipse(0f, -r * 0.42f, r * 0.36f, r * 0.27f, look.Light, outline);
                p.Ellipse(0f, -r * 0.3f, r * 0.14f, r * 0.09f, nose, outline);
                break;
            case MuzzleStyle.Long:
            {
                Color muzzle = look.Pattern == PatternStyle.Stripes ? look.Dark : look.Light;
                p.Ellipse(0f, -r * 0.6f, r * 0.5f, r * 0.36f, muzzle, outline);
                p.Dot(-r * 0.2f, -r * 0.52f, r * 0.06f, r * 0.08f, Palette.Shade(muzzle, 0.6f));
                p.Dot(r * 0.2f, -r * 0.52f, r * 0.06f, r * 0.08f, Palette.Shade(muzzle, 0.6f));
                break;
            }

            case MuzzleStyle.Snout:
            {
                // A factor above 1 blends toward white, so winged kinds get a snout of their own
                // fur colour moved a quarter of the way to white.
                Color snout = look.Features.HasFlag(PetFeatures.Wings) ? Palette.Shade(look.Fur, 1.25f) : look.Light;
                if (look.Features.HasFlag(PetFeatures.Tusks))
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // Tusks go before the snout, which covers part of their base at about -0.7
                        // r and leaves the tips at -0.3 r showing beside it.
                        p.Polygon(Palette.Cream, outline, (side * r * 0.3f, -r * 0.72f), (side * r * 0.44f, -r * 0.7f), (side * r * 0.5f, -r * 0.3f));
                    }
                }

                p.Ellipse(0f, -r * 0.55f, r * 0.42f, r * 0.3f, snout, outline);
                p.Dot(-r * 0.15f, -r * 0.55f, r * 0.07f, r * 0.1f, Palette.Shade(snout, 0.6f));
                p.Dot(r * 0.15f, -r * 0.55f, r * 0.07f, r * 0.1f, Palette.Shade(snout, 0.6f));
                break;
            }

            case MuzzleStyle.Bill:
                p.Box(0f, -r * 0.52f, r * 1.05f, r * 0.42f, r * 0.2f, look.Dark, outline);
                p.Dot(-r * 0.15f, -r * 0.45f, r * 0.04f, r * 0.03f, Palette.Shade(look.Dark, 0.6f));
                p.Dot(r * 0.15f, -r * 0.45f, r * 0.04f, r * 0.03f, Palette.Shade(look.Dark, 0.6f));
                break;
            case MuzzleStyle.Trunk:
            {
                using var trunk = new SKPathBuilder();
                trunk.MoveTo(0f, -r * 0.1f);
                trunk.CubicTo(0f, -r * 0.8f, -r * 0.25f, -r * 1.1f, -r * 0.45f, -r * 1.25f);
                if (outline)
                {
                    p.Stroke(trunk, Palette.OutlineOf(look.Fur), r * 0.34f * p.Scale + p.Line * 2f);
                }

                p.Stroke(trunk, look.Fur, r * 0.34f * p.Scale);
                break;
            }
        }
    }

    private static void Ear(Painter p, PetLook look)
    {
        // Ear sizes below are plain units with the root near the origin; the form's size comes
        // from the EarScale that Draw has already applied.
        Color inner = look.Features.HasFlag(PetFeatures.EyePatches) ? look.Dark : Palette.Shade(Palette.Rose, 1.2f);
        // Eye patches and floppy ears both select the marking colour; other ears match the face,
        // not the body fur.
        Color fur = look.Features.HasFlag(PetFeatures.EyePatches) ? look.Dark : look.Ears == EarStyle.Floppy ? look.Dark : look.Face;
        switch (look.Ears)
        {
            case EarStyle.Pointy:
                p.Polygon(fur, (-0.14f, -0.06f), (0.16f, -0.04f), (0.07f, 0.3f));
                p.Polygon(inner, false, (-0.06f, -0.02f), (0.1f, -0.01f), (0.06f, 0.18f));
                break;
            case EarStyle.Floppy:
                // The ellipse hangs below the root, and the 18 degree turn swings its lower end
                // outward by about 0.08 units. Mirroring turns this into the opposite swing on the
                // left.
                p.Place(0.06f, -0.16f, 18f, 1f, 1f, () => p.Ellipse(0f, 0f, 0.12f, 0.26f, fur));
                break;
            case EarStyle.Long:
                p.Ellipse(0f, 0.32f, 0.1f, 0.34f, fur);
                p.Ellipse(0f, 0.3f, 0.05f, 0.25f, inner, false);
                break;
            case EarStyle.Round:
                p.Circle(0f, 0.04f, 0.13f, fur);
                p.Circle(0f, 0.03f, 0.07f, look.Features.HasFlag(PetFeatures.EyePatches) ? Palette.Shade(look.Dark, 1.3f) : look.Light, false);
                break;
            case EarStyle.Big:
                p.Ellipse(0.18f, -0.22f, 0.3f, 0.36f, fur);
                p.Ellipse(0.2f, -0.22f, 0.2f, 0.26f, look.Light, false);
                break;
            case EarStyle.Tall:
                p.Place(0f, 0.12f, -12f, 1f, 1f, () =>
                {
                    p.Ellipse(0f, 0f, 0.08f, 0.18f, fur);
                    p.Ellipse(0f, -0.01f, 0.04f, 0.12f, look.Pattern == PatternStyle.Stripes ? look.Dark : inner, false);
                });
                break;
            case EarStyle.Side:
                p.Place(0.12f, 0f, 18f, 1f, 1f, () =>
                {
                    p.Ellipse(0f, 0f, 0.17f, 0.08f, fur);
                    p.Ellipse(0.02f, 0f, 0.1f, 0.04f, inner, false);
                });
                break;
            case EarStyle.Small:
                p.Circle(0f, 0.02f, 0.09f, fur);
                p.Circle(0f, 0.02f, 0.045f, inner, false);
                break;
            case EarStyle.Fin:
                p.Polygon(look.Dark, (-0.08f, -0.04f), (0.12f, -0.02f), (0.16f, 0.28f));
                break;
        }
    }

    // Face -----------------------------------------------------------------------------------------

    private static void Eyes(Painter p, PetProportions s, bool open)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * s.EyeX, y = s.EyeY, r = s.EyeR;
            if (open)
            {
                // Plain ink without shading or outline keeps the eye crisp. The two highlights are
                // not mirrored by side, so both eyes appear lit from the upper left.
                p.Ellipse(x, y, r * 0.82f, r, Palette.Ink, outline: false, shade: false);
                p.Dot(x - r * 0.28f, y + r * 0.35f, r * 0.3f, r * 0.3f, Palette.White);
                p.Dot(x + r * 0.3f, y - r * 0.35f, r * 0.14f, r * 0.14f, Palette.White);
            }
            else
            {
                ClosedEye(p, x, y, r);
            }
        }
    }

    private static void ClosedEye(Painter p, float x, float y, float r)
    {
        // The control point lies 0.9 r below the corners, so the lid sags 0.45 r at its middle.
        // The stroke is 0.3 r converted to pixels, but at least 2 so that small pictures keep it.
        using var lid = new SKPathBuilder();
        lid.MoveTo(x - r, y);
        lid.QuadTo(x, y - r * 0.9f, x + r, y);
        p.Stroke(lid, Palette.Ink, Math.Max(2f, r * p.Scale * 0.3f));
    }

    // Closed eyes (or heart eyes) on a patch of the head's own fur, laid over open eyes by an emotion.
    private static void Lids(Painter p, PetLook look, PetProportions s, bool love)
    {
        // The band reaches 1.15 times as far out as the open eyes and 1.4 r above and below their
        // centres, so it hides them completely. Cutting it with the head's shape keeps it off the
        // background; if that operation yields no path, an empty one is used.
        float r = s.EyeR;
        using SKPath band = Painter.BoxPath(0f, s.EyeY, (s.EyeX + r) * 2.3f, r * 2.8f, r * 1.2f);
        using SKPath head = HeadPath(look, s);
        using SKPath patch = band.Op(head, SKPathOp.Intersect) ?? new SKPath();
        // Repainting the whole head through the patch puts shading, stripes and eye patches in the
        // same places as on the head beneath, so the cover does not stand out.
        p.Inside(patch, () => Head(p, look, s, outline: false));
        for (int side = -1; side <= 1; side += 2)
        {
            if (love)
            {
                p.Heart(side * s.EyeX, s.EyeY, r * 2.4f, Palette.Berry);
            }
            else
            {
                ClosedEye(p, side * s.EyeX, s.EyeY, r);
            }
        }
    }

    private static void Mouth(Painter p, PetLook look, PetProportions s, PetPart part)
    {
        // Mouth sizes are fractions of this width, around an origin that the caller has placed on
        // the face.
        float w = s.HeadR * 0.22f;
        Color ink = look.Muzzle == MuzzleStyle.Bill || look.Features.HasFlag(PetFeatures.DarkFace) ? Palette.Shade(look.Dark, 0.45f) : Palette.Ink;
        // In pixels, because Stroke divides by the scale again: a head radius of 0.5 at scale 96
        // gives 2.16, and anything smaller than 2 is raised to 2.
        float line = Math.Max(2f, s.HeadR * p.Scale * 0.045f);
        switch (part)
        {
            case PetPart.Mouth:
            {
                using var smile = new SKPathBuilder();
                smile.MoveTo(-w, w * 0.3f);
                // Two shallow arcs meet at the origin, each dipping about 0.1 w, with the outer
                // corners raised to 0.3 w.
                smile.QuadTo(-w * 0.5f, -w * 0.35f, 0f, 0f);
                smile.QuadTo(w * 0.5f, -w * 0.35f, w, w * 0.3f);
                p.Stroke(smile, ink, line);
                break;
            }

            case PetPart.MouthOpen:
                p.Ellipse(0f, -w * 0.2f, w * 0.7f, w * 0.75f, new Color(0.55f, 0.16f, 0.22f), shade: false);
                // The tongue ends at -0.88 w and the mouth at -0.95 w, so it fits without a clip;
                // enlarging it would need one.
                p.Dot(0f, -w * 0.6f, w * 0.45f, w * 0.28f, Palette.Rose);
                break;
            case PetPart.MouthHappy:
            {
                using var open = new SKPathBuilder();
                open.MoveTo(-w * 1.1f, w * 0.2f);
                open.LineTo(w * 1.1f, w * 0.2f);
                // The curve gets only three quarters of the way toward its controls at -1.3 w, so
                // the mouth's lowest point is -0.925 w and the tongue, down to -0.85 w, stays
                // inside.
                open.CubicTo(w * 1.0f, -w * 1.3f, -w * 1.0f, -w * 1.3f, -w * 1.1f, w * 0.2f);
                open.Close();
                p.Shape(open, new Color(0.55f, 0.16f, 0.22f), shade: false);
                p.Dot(0f, -w * 0.55f, w * 0.55f, w * 0.3f, Palette.Rose);
                break;
            }

            case PetPart.MouthSad:
            {
                using var frown = new SKPathBuilder();
                frown.MoveTo(-w * 0.8f, -w * 0.4f);
                frown.QuadTo(0f, w * 0.35f, w * 0.8f, -w * 0.4f);
                p.Stroke(frown, ink, line);
                break;
            }

            case PetPart.MouthTongue:
            {
                // The tongue comes first so that the smile's line crosses its upper edge and it
                // seems to hang out of the mouth, slightly off centre.
                p.Box(w * 0.15f, -w * 0.6f, w * 0.7f, w * 1.1f, w * 0.35f, Palette.Rose);
                using var smile = new SKPathBuilder();
                smile.MoveTo(-w, w * 0.3f);
                smile.QuadTo(-w * 0.5f, -w * 0.35f, 0f, 0f);
                smile.QuadTo(w * 0.5f, -w * 0.35f, w, w * 0.3f);
                p.Stroke(smile, ink, line);
                break;
            }
        }
    }

    // Limbs ----------------------------------------------------------------------------------------

    private static void Leg(Painter p, PetLook look, PetProportions s, bool back)
    {
        // The origin is the hip and the leg extends downward. The shorter back leg pairs with the
        // raised joint in Whole.
        float len = s.LegLength + (back ? -0.04f : 0f), w = s.LegW;
        Color fur = back ? Palette.Shade(look.Legs, 0.88f) : look.Legs;
        // The extra 0.2 w of height all goes above the joint: the box spans from -len to 0.2 w, so
        // the overlap never moves the foot.
        p.Box(0f, -len / 2f + w * 0.1f, w, len + w * 0.2f, w * 0.45f, fur);
        // Hooves are inferred from other traits, as there is no flag for them. Giving a new kind
        // patches, antlers, tusks or a long muzzle therefore gives it hooves as well.
        bool hoofed = look.Muzzle is MuzzleStyle.Long || look.Features.HasFlag(PetFeatures.Antlers) || look.Features.HasFlag(PetFeatures.Tusks) || look.Pattern == PatternStyle.Patches;
        if (hoofed)
        {
            p.Box(0f, -len + w * 0.12f, w, w * 0.3f, w * 0.12f, Palette.Shade(look.Dark, 0.8f));
        }
        else
        {
            Color toe = Palette.OutlineOf(fur);
            p.LineBetween(-w * 0.15f, -len + w * 0.02f, -w * 0.15f, -len + w * 0.2f, toe, 1.5f);
            p.LineBetween(w * 0.15f, -len + w * 0.02f, w * 0.15f, -len + w * 0.2f, toe, 1.5f);
        }
    }

    private static void Tail(Painter p, PetLook look, PetProportions s)
    {
        // Tail coordinates are written for a body with a half-height of 0.44, where k is 1; at
        // 0.22 the whole tail is half as large.
        float k = s.BodyRy / 0.44f;
        Color outline = Palette.OutlineOf(look.Fur);
        // Draws a tail as a thick line with an outline: the wider, darker stroke must come first,
        // or it would cover the fill. The width is in units, so k and the scale turn it into
        // pixels: 0.09 at k = 1 and scale 96 is 8.6.
        void Thick(SKPathBuilder path, Color fill, float width)
        {
            p.Stroke(path, Palette.OutlineOf(fill), width * k * p.Scale + p.Line * 2f);
            p.Stroke(path, fill, width * k * p.Scale);
        }

        switch (look.Tail)
        {
            case TailStyle.Thin:
            {
                using var tail = new SKPathBuilder();
                tail.MoveTo(0f, 0f);
                tail.CubicTo(0.3f * k, 0f, 0.35f * k, 0.3f * k, 0.25f * k, 0.5f * k);
                Thick(tail, look.Fur, 0.09f);
                if (look.Pattern == PatternStyle.Spots || look.Pattern == PatternStyle.Stripes)
                {
                    p.Dot(0.25f * k, 0.5f * k, 0.05f * k, 0.05f * k, look.Dark);
                }

                break;
            }

            case TailStyle.Puff:
                p.Circle(0.08f * k, 0.04f * k, 0.12f * k, look.Pattern == PatternStyle.Wool ? look.Fur : Palette.Shade(look.Light, 1.1f));
                break;
            case TailStyle.Tuft:
            {
                using var tail = new SKPathBuilder();
                tail.MoveTo(0f, 0f);
                tail.QuadTo(0.25f * k, 0f, 0.3f * k, -0.3f * k);
                Thick(tail, look.Fur, 0.05f);
                // The tuft's upper end at -0.26 k overlaps the line, which stops at -0.3 k, and so
                // covers its round tip.
                p.Ellipse(0.3f * k, -0.36f * k, 0.06f * k, 0.1f * k, look.Dark);
                break;
            }

            case TailStyle.Hair:
            {
                Color hair = look.Dark;
                using SKPath tail = Painter.SmoothPath([(-0.02f * k, 0.08f * k), (0.3f * k, 0.12f * k), (0.42f * k, -0.2f * k), (0.36f * k, -0.5f * k), (0.2f * k, -0.2f * k), (0f, -0.06f * k)]);
                p.Shape(tail, hair);
                break;
            }

            case TailStyle.Flat:
                p.Place(0.2f * k, -0.05f * k, -15f, 1f, 1f, () => p.Ellipse(0f, 0f, 0.24f * k, 0.11f * k, look.Dark));
                break;
            case TailStyle.Spiky:
            {
                using var tail = new SKPathBuilder();
                tail.MoveTo(0f, 0f);
                tail.CubicTo(0.3f * k, -0.05f * k, 0.35f * k, 0.2f * k, 0.45f * k, 0.3f * k);
                Thick(tail, look.Fur, 0.12f);
                p.Polygon(look.Dark, (0.38f * k, 0.28f * k), (0.55f * k, 0.24f * k), (0.5f * k, 0.44f * k));
                break;
            }

            case TailStyle.Curl:
            {
                using var tail = new SKPathBuilder();
                tail.MoveTo(0f, 0f);
                tail.CubicTo(0.2f * k, 0.05f * k, 0.25f * k, 0.25f * k, 0.12f * k, 0.22f * k);
                tail.CubicTo(0.04f * k, 0.2f * k, 0.1f * k, 0.08f * k, 0.2f * k, 0.1f * k);
                // Thick is not used because the two colours come from different sources: the edge
                // is taken from the fur and the fill is the light colour.
                p.Stroke(tail, outline, 0.06f * k * p.Scale + p.Line * 2f);
                p.Stroke(tail, look.Light, 0.06f * k * p.Scale);
                break;
            }

            case TailStyle.Bushy:
                p.Place(0.12f * k, 0.18f * k, -35f, 1f, 1f, () => p.Ellipse(0f, 0f, 0.1f * k, 0.22f * k, look.Fur));
                break;
        }
    }

    private static void Wing(Painter p, PetLook look, PetProportions s)
    {
        // Scaled by the body's height like the tail, so both stay in proportion on a smaller form.
        float k = s.BodyRy / 0.44f;
        Color membrane = Palette.Shade(look.Accent, 0.95f);
        using SKPath wing = Painter.SmoothPath([(0f, -0.05f * k), (0.15f * k, 0.35f * k), (0.42f * k, 0.45f * k), (0.55f * k, 0.22f * k), (0.45f * k, 0.12f * k), (0.5f * k, -0.02f * k), (0.25f * k, 0f)]);
        p.Shape(wing, membrane);
        // A single strut from root to tip; its width is in pixels and does not grow with the wing.
        p.LineBetween(0.05f * k, 0f, 0.42f * k, 0.42f * k, look.Dark, 2.5f);
    }

    private static void Horn(Painter p, PetLook look, PetProportions s)
    {
        float r = s.HeadR;
        // One style is painted even if several flags are set: a single horn wins over antlers, and
        // antlers over a pair of horns.
        if (look.Features.HasFlag(PetFeatures.Horn))
        {
            // The base at 0.82 r lies below the head's top edge at about 0.95 r, so the horn seems
            // to grow from the forehead and not to float above it.
            p.Polygon(look.Accent, (-r * 0.14f, r * 0.82f), (r * 0.14f, r * 0.82f), (0f, r * 1.65f));
            p.LineBetween(-r * 0.08f, r * 1.0f, r * 0.09f, r * 1.1f, Palette.Shade(look.Accent, 0.7f), 2f);
            p.LineBetween(-r * 0.05f, r * 1.25f, r * 0.06f, r * 1.33f, Palette.Shade(look.Accent, 0.7f), 2f);
            return;
        }

        if (look.Features.HasFlag(PetFeatures.Antlers))
        {
            Color antler = new(0.72f, 0.55f, 0.38f);
            for (int side = -1; side <= 1; side += 2)
            {
                // Beam and tines form one path with three separate segments. Stroking them
                // together puts every outline beneath every fill, so no dark line crosses the
                // forks; each tine starts on the beam, as at (0.42 r, 1.1 r).
                using var branch = new SKPathBuilder();
                branch.MoveTo(side * r * 0.3f, r * 0.75f);
                branch.LineTo(side * r * 0.55f, r * 1.45f);
                branch.MoveTo(side * r * 0.42f, r * 1.1f);
                branch.LineTo(side * r * 0.85f, r * 1.3f);
                branch.MoveTo(side * r * 0.5f, r * 1.32f);
                branch.LineTo(side * r * 0.3f, r * 1.6f);
                p.Stroke(branch, Palette.OutlineOf(antler), r * 0.13f * p.Scale + p.Line * 2f);
                p.Stroke(branch, antler, r * 0.13f * p.Scale);
            }

            return;
        }

        // Reached without testing a flag, so a look with no horns would get these two as well; Has
        // is what prevents that.
        for (int side = -1; side <= 1; side += 2)
        {
            p.Polygon(look.Accent, (side * r * 0.45f, r * 0.6f), (side * r * 0.75f, r * 0.52f), (side * r * 0.85f, r * 1.05f));
        }
    }
}
