using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Software drawing of a picture's items into an RGBA32 buffer (row 0 at the bottom): textured
/// quads and triangles, sampled per pixel and written through the material's shader. Quads are
/// filled as whole parallelograms with half-open edges, so neighbouring quads never blend twice.
/// </summary>
internal sealed partial class Rasterizer
{
    // Large targets are drawn in horizontal bands at once. Every pixel belongs to one band, whose
    // painter draws the items in order with the same arithmetic, so the picture is the same.
    // Bands are thin and taken by whichever worker is free: most items (the pets) sit in a few
    // middle rows, and wide bands left one worker drawing nearly all of them.
    private const int MinBandedPixels = 256 * 1024;
    private const int MaxWorkers = 8;
    private const int RowsPerBand = 8;

    private readonly TextImageCache texts;
    private Rasterizer[] bands = Array.Empty<Rasterizer>();
    private Texture2D?[] textImages = Array.Empty<Texture2D?>();
    private ItemRows[] itemRows = Array.Empty<ItemRows>();
    private BandJob job;
    private Color32[] target = Array.Empty<Color32>();
    private Column[] columns = Array.Empty<Column>();
    private int width;
    private int height;
    private int clipX0;
    private int clipY0;
    private int clipX1;
    private int clipY1;

    public Rasterizer(TextImageCache texts)
    {
        this.texts = texts;
    }

    /// <summary>Draws every item of <paramref name="list"/> in order into <paramref name="into"/>, inside <paramref name="viewport"/>.</summary>
    public void Draw(DrawList list, Color32[] into, int targetWidth, int targetHeight, in PixelProjection projection, Rect viewport)
    {
        IReadOnlyList<DrawItem> items = list.Items;

        // Label images come from the shared cache, so they are made here, in item order, before any band runs.
        ResolveTexts(items, targetWidth, targetHeight, projection, viewport);
        int count = BandCount(items, targetWidth, targetHeight);
        if (count <= 1)
        {
            DrawRows(items, textImages, itemRows, into, targetWidth, targetHeight, projection, viewport, 0, targetHeight);
        }
        else
        {
            DrawBands(items, into, targetWidth, targetHeight, projection, viewport, count);
        }

        Array.Clear(textImages, 0, items.Count);
    }

    private void DrawBands(IReadOnlyList<DrawItem> items, Color32[] into, int targetWidth, int targetHeight, in PixelProjection projection, Rect viewport, int count)
    {
        int helpers = Math.Min(Environment.ProcessorCount, MaxWorkers) - 1;
        if (bands.Length < helpers + 1)
        {
            Array.Resize(ref bands, helpers + 1);
            for (int i = 0; i < bands.Length; i++)
            {
                bands[i] ??= new Rasterizer(texts);
            }
        }

        // Made on first use: made here, not by two bands at once.
        _ = Texture2D.WhiteTexture;
        job = new BandJob(items, into, targetWidth, targetHeight, projection, viewport, count);
        try
        {
            new BandRun(this, count, helpers).Run();
        }
        finally
        {
            job = default;
        }
    }

    public static Rect Intersect(Rect a, Rect b) =>
        Rect.FromMinMax(Math.Max(a.XMin, b.XMin), Math.Max(a.YMin, b.YMin), Math.Max(Math.Max(a.XMin, b.XMin), Math.Min(a.XMax, b.XMax)), Math.Max(Math.Max(a.YMin, b.YMin), Math.Min(a.YMax, b.YMax)));

    /// <summary>One band when the target is small or a shader from outside the engine may not be safe to run on several threads.</summary>
    private static int BandCount(IReadOnlyList<DrawItem> items, int targetWidth, int targetHeight)
    {
        int cores = Environment.ProcessorCount;
        if (cores < 2 || (long)targetWidth * targetHeight < MinBandedPixels)
        {
            return 1;
        }

        for (int i = 0; i < items.Count; i++)
        {
            Shader? shader = items[i].Material?.Shader;
            if (shader is not null && !(BuiltInShaders.TryGet(shader.Name, out Shader? builtIn) && ReferenceEquals(builtIn, shader)))
            {
                return 1;
            }
        }

        return (targetHeight + RowsPerBand - 1) / RowsPerBand;
    }

    /// <summary>Draws band <paramref name="band"/> of the current job with painter <paramref name="painter"/>.</summary>
    private void DrawBand(int painter, int band)
    {
        BandJob j = job;
        int y0 = (int)((long)j.Height * band / j.Bands);
        int y1 = (int)((long)j.Height * (band + 1) / j.Bands);
        bands[painter].DrawRows(j.Items, textImages, itemRows, j.Into, j.Width, j.Height, j.Projection, j.Viewport, y0, y1);
    }

    /// <summary>Draws the items into rows [<paramref name="rowFrom"/>, <paramref name="rowTo"/>) only.</summary>
    private void DrawRows(IReadOnlyList<DrawItem> items, Texture2D?[] images, ItemRows[] rows, Color32[] into, int targetWidth, int targetHeight, in PixelProjection projection, Rect viewport, int rowFrom, int rowTo)
    {
        target = into;
        width = targetWidth;
        height = targetHeight;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            if (!ClipTo(item, viewport))
            {
                continue;
            }

            clipY0 = Math.Max(clipY0, rowFrom);
            clipY1 = Math.Min(clipY1, rowTo);
            if (clipY0 >= clipY1 || rows[i].Bottom >= clipY1 || rows[i].Top <= clipY0)
            {
                continue;
            }

            switch (item.Kind)
            {
                case DrawItemKind.Quad:
                    DrawQuad(item, projection, item.Texture ?? Texture2D.WhiteTexture, item.Uv, item.Color);
                    break;
                case DrawItemKind.Mesh:
                    DrawMesh(item, projection);
                    break;
                case DrawItemKind.Text:
                    if (images[i] is Texture2D image)
                    {
                        DrawQuad(item, projection, image, new Rect(0f, 0f, 1f, 1f), Color.White.WithAlpha(item.Color.A));
                    }

                    break;
            }
        }

        target = Array.Empty<Color32>();
    }

    /// <summary>Sets the clip fields for the item; false when nothing of it can show.</summary>
    private bool ClipTo(DrawItem item, Rect viewport)
    {
        Rect clip = viewport;
        if (item.Clip is Rect c)
        {
            clip = Intersect(clip, c);
        }

        clipX0 = Math.Max(0, (int)MathF.Ceiling(clip.XMin - 0.5f));
        clipY0 = Math.Max(0, (int)MathF.Ceiling(clip.YMin - 0.5f));
        clipX1 = Math.Min(width, (int)MathF.Ceiling(clip.XMax - 0.5f));
        clipY1 = Math.Min(height, (int)MathF.Ceiling(clip.YMax - 0.5f));
        return clipX0 < clipX1 && clipY0 < clipY1;
    }

    /// <summary>The label image of every visible text item and the rows every item can touch, by item index.</summary>
    private void ResolveTexts(IReadOnlyList<DrawItem> items, int targetWidth, int targetHeight, in PixelProjection projection, Rect viewport)
    {
        if (textImages.Length < items.Count)
        {
            textImages = new Texture2D?[Math.Max(items.Count, textImages.Length * 2)];
            itemRows = new ItemRows[textImages.Length];
        }

        width = targetWidth;
        height = targetHeight;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            textImages[i] = item.Kind == DrawItemKind.Text && ClipTo(item, viewport) ? TextImage(item, projection) : null;
            itemRows[i] = item.Kind == DrawItemKind.Mesh ? ItemRows.All : QuadRows(item, projection);
        }
    }

    /// <summary>The rows a quad's corners span, worked out as <see cref="DrawQuad"/> does, so a band outside them skips the quad at once.</summary>
    private static ItemRows QuadRows(DrawItem item, in PixelProjection projection)
    {
        Rect r = item.LocalRect;
        Vector2 p0 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 p1 = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 p3 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        Vector2 p2 = p1 + (p3 - p0);
        return new ItemRows((int)MathF.Floor(Min4(p0.Y, p1.Y, p2.Y, p3.Y)), (int)MathF.Ceiling(Max4(p0.Y, p1.Y, p2.Y, p3.Y)));
    }

    private Texture2D? TextImage(DrawItem item, in PixelProjection projection)
    {
        Rect r = item.LocalRect;
        Vector2 p0 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 p1 = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 p3 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        float pxPerUnit = r.Width > 0f ? Vector2.Distance(p0, p1) / r.Width : Vector2.Distance(p0, p3) / Math.Max(r.Height, 1e-6f);
        int w = (int)MathF.Ceiling(Vector2.Distance(p0, p1));
        int h = (int)MathF.Ceiling(Vector2.Distance(p0, p3));
        if (w <= 0 || h <= 0 || string.IsNullOrEmpty(item.Text))
        {
            return null;
        }

        return texts.Get(item, w, h, pxPerUnit);
    }

    private void DrawQuad(DrawItem item, in PixelProjection projection, Texture texture, Rect uv, Color tint)
    {
        Rect r = item.LocalRect;
        if (r.Width == 0f || r.Height == 0f)
        {
            return;
        }

        Vector2 p0 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 p1 = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 p3 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        Vector2 e1 = p1 - p0;
        Vector2 e2 = p3 - p0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-9f)
        {
            return;
        }

        Vector2 p2 = p1 + e2;
        int x0 = Math.Max(clipX0, (int)MathF.Floor(Min4(p0.X, p1.X, p2.X, p3.X)));
        int x1 = Math.Min(clipX1, (int)MathF.Ceiling(Max4(p0.X, p1.X, p2.X, p3.X)));
        int y0 = Math.Max(clipY0, (int)MathF.Floor(Min4(p0.Y, p1.Y, p2.Y, p3.Y)));
        int y1 = Math.Min(clipY1, (int)MathF.Ceiling(Max4(p0.Y, p1.Y, p2.Y, p3.Y)));
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }

        // (s, t) = inverse([e1 e2]) * (p - p0): the point's place in the quad.
        float inv = 1f / det;
        float sX = e2.Y * inv;
        float sY = -e2.X * inv;
        float tX = -e1.Y * inv;
        float tY = e1.X * inv;

        Material? material = item.Material;
        Shader shader = material?.Shader ?? Shader.Default;
        Color fullTint = tint * (material?.Color ?? Color.White);

        // A plain blend of a see-through tint changes no pixel (a faded-out full-screen image).
        if (shader.IsPlainOver && fullTint.A <= 0f)
        {
            return;
        }

        Vector4 st = material is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        Vector4 radii = item.CornerRadii;
        bool rounded = radii != Vector4.Zero;
        float pxScale = rounded ? MathF.Sqrt(MathF.Abs(det) / (r.Width * r.Height)) : 0f;
        var sampler = new Sampler(texture);

        // Upright quads: s follows x alone and t follows y alone, so the texture columns are worked
        // out once per quad and the rows once per row.
        if (e2.X == 0f && e1.Y == 0f)
        {
            DrawUprightQuad(x0, x1, y0, y1, p0, sX, tY, r, uv, st, sampler, fullTint, radii, rounded, pxScale, shader, material);
            return;
        }

        if (shader.IsPlainOver && !rounded)
        {
            DrawPlainQuad(x0, x1, y0, y1, p0, sX, sY, tX, tY, uv, st, sampler, new PlainTint(fullTint));
            return;
        }

        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - p0.Y;
            int row = y * width;
            (int from, int to) = RowSpan(x0, x1, p0.X, sX, sY * dy, tX, tY * dy);
            for (int x = from; x < to; x++)
            {
                float dx = x + 0.5f - p0.X;
                float s = sX * dx + sY * dy;
                float t = tX * dx + tY * dy;
                if (s < 0f || s >= 1f || t < 0f || t >= 1f)
                {
                    continue;
                }

                float coverage = 1f;
                if (rounded)
                {
                    coverage = CornerCoverage(s * r.Width, t * r.Height, r.Width, r.Height, radii, pxScale);
                    if (coverage <= 0f)
                    {
                        continue;
                    }
                }

                float u = (uv.X + s * uv.Width) * st.X + st.Z;
                float v = (uv.Y + t * uv.Height) * st.Y + st.W;
                Color32 texel = sampler.Point ? sampler.PointAt(u, v) : sampler.BilinearAt(u, v);
                Plot(ref target[row + x], texel, fullTint, coverage, shader, material, new Vector2(u, v));
            }
        }
    }

    /// <summary>
    /// The general loop for the plain blend at full coverage: the same s, t, u, v and texel
    /// arithmetic, with the blend and the bilinear mix on lanes.
    /// </summary>
    private void DrawPlainQuad(int x0, int x1, int y0, int y1, Vector2 p0, float sX, float sY, float tX, float tY, Rect uv, Vector4 st, in Sampler sampler, in PlainTint tint)
    {
        Span<Color32> pixels = target;
        ReadOnlySpan<Color32> p = sampler.Pixels;
        int w = sampler.Width;
        int h = sampler.Height;
        TextureWrapMode mode = sampler.Mode;
        bool point = sampler.Point;
        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - p0.Y;
            float sRow = sY * dy;
            float tRow = tY * dy;
            int row = y * width;
            (int from, int to) = RowSpan(x0, x1, p0.X, sX, sRow, tX, tRow);
            for (int x = from; x < to; x++)
            {
                float dx = x + 0.5f - p0.X;
                float s = sX * dx + sRow;
                float t = tX * dx + tRow;
                if (s < 0f || s >= 1f || t < 0f || t >= 1f)
                {
                    continue;
                }

                float u = (uv.X + s * uv.Width) * st.X + st.Z;
                float v = (uv.Y + t * uv.Height) * st.Y + st.W;
                Color32 texel;
                if (point)
                {
                    texel = p[TextureSampler.Wrap((int)MathF.Floor(v * h), h, mode) * w + TextureSampler.Wrap((int)MathF.Floor(u * w), w, mode)];
                }
                else
                {
                    float fx = u * w - 0.5f;
                    float fy = v * h - 0.5f;
                    int texelX = (int)MathF.Floor(fx);
                    int texelY = (int)MathF.Floor(fy);
                    int xa = TextureSampler.Wrap(texelX, w, mode);
                    int xb = TextureSampler.Wrap(texelX + 1, w, mode);
                    int ya = TextureSampler.Wrap(texelY, h, mode) * w;
                    int yb = TextureSampler.Wrap(texelY + 1, h, mode) * w;
                    Color32 c00 = p[ya + xa];
                    Color32 c10 = p[ya + xb];
                    Color32 c01 = p[yb + xa];
                    Color32 c11 = p[yb + xb];
                    if (tint.ClearTexelsSkip && AllClear(c00, c10, c01, c11))
                    {
                        continue;
                    }

                    texel = Alike(c00, c10, c01, c11) ? c00 : MixLanes(c00, c10, c01, c11, fx - texelX, fy - texelY);
                }

                PlotPlain(ref pixels[row + x], texel, tint);
            }
        }
    }

    /// <summary>
    /// The columns of a row that can hold the quad: where 0 &lt;= s &lt; 1 and 0 &lt;= t &lt; 1 for
    /// s = sX * dx + s0 and t = tX * dx + t0, widened by a pixel each side; each pixel is still tested.
    /// </summary>
    private static (int From, int To) RowSpan(int x0, int x1, float originX, float sX, float s0, float tX, float t0)
    {
        float lo = float.NegativeInfinity;
        float hi = float.PositiveInfinity;
        Narrow(sX, s0, ref lo, ref hi);
        Narrow(tX, t0, ref lo, ref hi);
        if (!(lo <= hi))
        {
            return (x0, x0);
        }

        // dx = x + 0.5 - originX, so x = dx + originX - 0.5.
        float from = lo + originX - 0.5f - 1f;
        float to = hi + originX - 0.5f + 2f;
        int a = from <= x0 ? x0 : from >= x1 ? x1 : (int)MathF.Floor(from);
        int b = to >= x1 ? x1 : to <= x0 ? x0 : (int)MathF.Ceiling(to);
        return (a, Math.Max(a, b));
    }

    // Keeps the dx where 0 <= k * dx + c < 1 (all dx when k is 0 and c is in range, none when out of it).
    private static void Narrow(float k, float c, ref float lo, ref float hi)
    {
        if (k == 0f)
        {
            if (!(c >= 0f && c < 1f))
            {
                lo = float.PositiveInfinity;
                hi = float.NegativeInfinity;
            }

            return;
        }

        float e0 = -c / k;
        float e1 = (1f - c) / k;
        lo = MathF.Max(lo, MathF.Min(e0, e1));
        hi = MathF.Min(hi, MathF.Max(e0, e1));
    }

    /// <summary>
    /// An axis-aligned quad, pixel for pixel the same as the general loop: the same s, t, u, v and
    /// texel arithmetic, with each column's share worked out once.
    /// </summary>
    private void DrawUprightQuad(int x0, int x1, int y0, int y1, Vector2 p0, float sX, float tY, Rect r, Rect uv, Vector4 st, in Sampler sampler, Color fullTint, Vector4 radii, bool rounded, float pxScale, Shader shader, Material? material)
    {
        (int first, int last) = PrepareColumns(x0, x1, p0, sX, uv, st, sampler);
        if (first >= last)
        {
            return;
        }

        if (shader.IsPlainOver && !rounded)
        {
            DrawPlainUprightQuad(x0, first, last, y0, y1, p0, tY, uv, st, sampler, fullTint);
            return;
        }

        Column[] cols = columns;
        int w = sampler.Width;
        int h = sampler.Height;
        bool point = sampler.Point;
        Color32[] p = sampler.Pixels;
        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - p0.Y;
            float t = tY * dy;
            if (t < 0f || t >= 1f)
            {
                continue;
            }

            float v = (uv.Y + t * uv.Height) * st.Y + st.W;
            (int ya, int yb, float ty) = TexelRows(v, h, w, point, sampler.Mode);
            int row = y * width + x0;
            for (int i = first; i < last; i++)
            {
                ref Column c = ref cols[i];
                Color32 texel;
                if (point)
                {
                    texel = p[ya + c.A];
                }
                else
                {
                    Color32 c00 = p[ya + c.A];
                    Color32 c10 = p[ya + c.B];
                    Color32 c01 = p[yb + c.A];
                    Color32 c11 = p[yb + c.B];
                    texel = c00 == c10 && c00 == c01 && c00 == c11 ? c00 : TextureSampler.Mix(c00, c10, c01, c11, c.T, ty);
                }

                float coverage = 1f;
                if (rounded)
                {
                    coverage = CornerCoverage(c.S * r.Width, t * r.Height, r.Width, r.Height, radii, pxScale);
                }

                if (coverage > 0f)
                {
                    Plot(ref target[row + i], texel, fullTint, coverage, shader, material, new Vector2(c.U, v));
                }
            }
        }
    }

    /// <summary>
    /// The plain blend at full coverage over an upright quad. A run of columns over the same texel
    /// columns reads its four texels once; when they are all alike the run takes one texel, and
    /// opaque, it is one fill.
    /// </summary>
    private void DrawPlainUprightQuad(int x0, int first, int last, int y0, int y1, Vector2 p0, float tY, Rect uv, Vector4 st, in Sampler sampler, Color fullTint)
    {
        ReadOnlySpan<Column> cols = columns;
        Span<Color32> pixels = target;
        ReadOnlySpan<Color32> p = sampler.Pixels;
        int w = sampler.Width;
        int h = sampler.Height;
        bool point = sampler.Point;
        var tint = new PlainTint(fullTint);
        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - p0.Y;
            float t = tY * dy;
            if (t < 0f || t >= 1f)
            {
                continue;
            }

            float v = (uv.Y + t * uv.Height) * st.Y + st.W;
            (int ya, int yb, float ty) = TexelRows(v, h, w, point, sampler.Mode);
            Span<Color32> line = pixels.Slice(y * width + x0);
            int i = first;
            while (i < last)
            {
                ref readonly Column c = ref cols[i];
                int end = c.RunEnd;
                if (point)
                {
                    PlotRun(line, i, end, p[ya + c.A], tint);
                    i = end;
                    continue;
                }

                Color32 c00 = p[ya + c.A];
                Color32 c10 = p[ya + c.B];
                Color32 c01 = p[yb + c.A];
                Color32 c11 = p[yb + c.B];
                if (tint.ClearTexelsSkip && AllClear(c00, c10, c01, c11))
                {
                    i = end;
                    continue;
                }

                if (Alike(c00, c10, c01, c11))
                {
                    PlotRun(line, i, end, c00, tint);
                    i = end;
                    continue;
                }

                // The same four texels across the run; only the column weight changes. When each
                // texel row is flat the weight multiplies zero, so the whole run is one colour.
                var mix = new BilinearLanes(c00, c10, c01, c11, ty);
                if (c00 == c10 && c01 == c11)
                {
                    PlotRun(line, i, end, mix.At(c.T), tint);
                    i = end;
                    continue;
                }

                for (; i < end; i++)
                {
                    PlotPlain(ref line[i], mix.At(cols[i].T), tint);
                }
            }
        }
    }

    /// <summary>One texel over columns [from, to) of a line: one fill when it covers them.</summary>
    private static void PlotRun(Span<Color32> line, int from, int to, Color32 texel, in PlainTint tint)
    {
        PlotPlain(ref line[from], texel, tint);
        if (to - from == 1)
        {
            return;
        }

        if (texel.A / 255f * tint.A >= 1f)
        {
            line.Slice(from + 1, to - from - 1).Fill(line[from]);
            return;
        }

        for (int j = from + 1; j < to; j++)
        {
            PlotPlain(ref line[j], texel, tint);
        }
    }

    /// <summary>
    /// Each column's s and u and its texel columns and weight, and the runs over the same texel
    /// columns; returns the columns inside the quad (s grows or falls with x, so they are one range).
    /// </summary>
    private (int First, int Last) PrepareColumns(int x0, int x1, Vector2 p0, float sX, Rect uv, Vector4 st, in Sampler sampler)
    {
        int n = x1 - x0;
        if (columns.Length < n)
        {
            columns = new Column[Math.Max(n, width)];
        }

        Column[] cols = columns;
        int w = sampler.Width;
        bool point = sampler.Point;
        int first = n;
        int last = 0;
        for (int i = 0; i < n; i++)
        {
            float dx = x0 + i + 0.5f - p0.X;
            float s = sX * dx;
            ref Column c = ref cols[i];
            if (!(s >= 0f && s < 1f))
            {
                continue;
            }

            first = Math.Min(first, i);
            last = i + 1;
            c.S = s;
            c.U = (uv.X + s * uv.Width) * st.X + st.Z;
            if (point)
            {
                c.A = TextureSampler.Wrap((int)MathF.Floor(c.U * w), w, sampler.Mode);
                c.Key = c.A;
            }
            else
            {
                float fx = c.U * w - 0.5f;
                int texelX = (int)MathF.Floor(fx);
                c.Key = texelX;
                c.T = fx - texelX;
                c.A = TextureSampler.Wrap(texelX, w, sampler.Mode);
                c.B = TextureSampler.Wrap(texelX + 1, w, sampler.Mode);
            }
        }

        for (int i = last - 1; i >= first; i--)
        {
            ref Column c = ref cols[i];
            c.RunEnd = i + 1 < last && cols[i + 1].Key == c.Key ? cols[i + 1].RunEnd : i + 1;
        }

        return (first, last);
    }

    /// <summary>The texel rows (times the texture width) and the row weight at texture coordinate v.</summary>
    private static (int Ya, int Yb, float Ty) TexelRows(float v, int h, int w, bool point, TextureWrapMode mode)
    {
        if (point)
        {
            return (TextureSampler.Wrap((int)MathF.Floor(v * h), h, mode) * w, 0, 0f);
        }

        float fy = v * h - 0.5f;
        int texelY = (int)MathF.Floor(fy);
        return (TextureSampler.Wrap(texelY, h, mode) * w, TextureSampler.Wrap(texelY + 1, h, mode) * w, fy - texelY);
    }

    private void DrawMesh(DrawItem item, in PixelProjection projection)
    {
        Vector3[]? vertices = item.Vertices;
        int[]? triangles = item.Triangles;
        if (vertices is null || triangles is null)
        {
            return;
        }

        Material? material = item.Material;
        Shader shader = material?.Shader ?? Shader.Default;
        Texture texture = item.Texture ?? Texture2D.WhiteTexture;
        Color tint = item.Color * (material?.Color ?? Color.White);
        Vector4 st = material is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        Vector2[]? uvs = item.Uvs;
        Color[]? colors = item.VertexColors;
        int vertexCount = Math.Min(item.VertexCount > 0 ? item.VertexCount : vertices.Length, vertices.Length);
        int indexCount = Math.Min(item.IndexCount > 0 ? item.IndexCount : triangles.Length, triangles.Length);

        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            Vector2 pa = projection.Project(Vector3.Transform(vertices[a], item.World));
            Vector2 pb = projection.Project(Vector3.Transform(vertices[b], item.World));
            Vector2 pc = projection.Project(Vector3.Transform(vertices[c], item.World));
            Vector2 ua = uvs is null ? Vector2.Zero : uvs[a];
            Vector2 ub = uvs is null ? Vector2.Zero : uvs[b];
            Vector2 uc = uvs is null ? Vector2.Zero : uvs[c];
            Color ca = colors is null ? Color.White : colors[a];
            Color cb = colors is null ? Color.White : colors[b];
            Color cc = colors is null ? Color.White : colors[c];
            DrawTriangle(pa, pb, pc, ua, ub, uc, ca, cb, cc, texture, tint, st, shader, material);
        }
    }

    private void DrawTriangle(Vector2 pa, Vector2 pb, Vector2 pc, Vector2 ua, Vector2 ub, Vector2 uc, Color ca, Color cb, Color cc, Texture texture, Color tint, Vector4 st, Shader shader, Material? material)
    {
        float area = Edge(pa, pb, pc);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        if (area < 0f)
        {
            (pb, pc) = (pc, pb);
            (ub, uc) = (uc, ub);
            (cb, cc) = (cc, cb);
            area = -area;
        }

        int x0 = Math.Max(clipX0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(clipX1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(clipY0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(clipY1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        bool topLeftA = IsTopLeft(pb, pc);
        bool topLeftB = IsTopLeft(pc, pa);
        bool topLeftC = IsTopLeft(pa, pb);
        var sampler = new Sampler(texture);
        bool plainColors = ca == cb && cb == cc;
        float invArea = 1f / area;

        for (int y = y0; y < y1; y++)
        {
            var p = new Vector2(0f, y + 0.5f);
            int row = y * width;
            for (int x = x0; x < x1; x++)
            {
                p.X = x + 0.5f;
                float w0 = Edge(pb, pc, p);
                float w1 = Edge(pc, pa, p);
                float w2 = Edge(pa, pb, p);
                if (!Inside(w0, topLeftA) || !Inside(w1, topLeftB) || !Inside(w2, topLeftC))
                {
                    continue;
                }

                w0 *= invArea;
                w1 *= invArea;
                w2 *= invArea;
                Vector2 uvp = ua * w0 + ub * w1 + uc * w2;
                float u = uvp.X * st.X + st.Z;
                float v = uvp.Y * st.Y + st.W;
                Color vc = plainColors ? ca : ca * w0 + cb * w1 + cc * w2;
                Color32 texel = sampler.Point ? sampler.PointAt(u, v) : sampler.BilinearAt(u, v);
                Plot(ref target[row + x], texel, tint * vc, 1f, shader, material, new Vector2(u, v));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Plot(ref Color32 dst, Color32 texel, Color tint, float coverage, Shader shader, Material? material, Vector2 uv)
    {
        if (shader.IsPlainOver)
        {
            float sa = texel.A / 255f * tint.A * coverage;
            if (sa <= 0f)
            {
                return;
            }

            float sr = texel.R * tint.R;
            float sg = texel.G * tint.G;
            float sb = texel.B * tint.B;
            if (sa >= 1f)
            {
                dst = new Color32(ToByte(sr), ToByte(sg), ToByte(sb), 255);
                return;
            }

            float da = dst.A / 255f * (1f - sa);
            float a = sa + da;
            dst = new Color32(
                ToByte((sr * sa + dst.R * da) / a),
                ToByte((sg * sa + dst.G * da) / a),
                ToByte((sb * sa + dst.B * da) / a),
                ToByte(a * 255f));
            return;
        }

        PlotShaded(ref dst, texel, tint, coverage, shader, material, uv);
    }

    private static void PlotShaded(ref Color32 dst, Color32 texel, Color tint, float coverage, Shader shader, Material? material, Vector2 uv)
    {
        Color src = texel.ToColor() * tint;
        src = src with { A = src.A * coverage };
        var context = new ShaderContext(src, dst.ToColor(), uv, material);
        dst = shader.Function(in context).ToColor32();
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool IsTopLeft(Vector2 a, Vector2 b) => (a.Y == b.Y && b.X < a.X) || b.Y < a.Y;

    private static bool Inside(float w, bool topLeft) => w > 0f || (w == 0f && topLeft);

    /// <summary>Antialiased coverage of a rounded rectangle at local point (x, y) measured from its bottom-left.</summary>
    private static float CornerCoverage(float x, float y, float w, float h, Vector4 radii, float pxScale)
    {
        float r;
        float cx;
        float cy;
        if (x < w / 2f)
        {
            if (y < h / 2f)
            {
                r = radii.X;
                cx = r;
                cy = r;
                if (x >= cx || y >= cy) return 1f;
            }
            else
            {
                r = radii.W;
                cx = r;
                cy = h - r;
                if (x >= cx || y <= cy) return 1f;
            }
        }
        else if (y < h / 2f)
        {
            r = radii.Y;
            cx = w - r;
            cy = r;
            if (x <= cx || y >= cy) return 1f;
        }
        else
        {
            r = radii.Z;
            cx = w - r;
            cy = h - r;
            if (x <= cx || y <= cy) return 1f;
        }

        if (r <= 0f)
        {
            return 1f;
        }

        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        float edge = (r - d) * pxScale + 0.5f;
        return Math.Clamp(edge, 0f, 1f);
    }

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

    /// <summary>The rows [Bottom, Top) an item can draw into, before clipping.</summary>
    private readonly record struct ItemRows(int Bottom, int Top)
    {
        public static readonly ItemRows All = new(int.MinValue, int.MaxValue);
    }

    /// <summary>What the bands of one <see cref="Draw"/> share.</summary>
    private readonly record struct BandJob(IReadOnlyList<DrawItem> Items, Color32[] Into, int Width, int Height, PixelProjection Projection, Rect Viewport, int Bands);

    /// <summary>One screen column of an upright quad: its s and u, and its texel columns and weight.</summary>
    private struct Column
    {
        public float S;
        public float U;
        public int Key;
        public int A;
        public int B;
        public float T;

        /// <summary>One past the last column of the run over the same texel columns.</summary>
        public int RunEnd;
    }

    /// <summary>A texture's size, mode and pixels read once per item instead of once per pixel.</summary>
    private readonly struct Sampler
    {
        public readonly Color32[] Pixels;
        public readonly int Width;
        public readonly int Height;
        public readonly TextureWrapMode Mode;
        public readonly bool Point;

        public Sampler(Texture texture)
        {
            Pixels = texture.PixelBuffer;
            Width = texture.Width;
            Height = texture.Height;
            Mode = texture.WrapMode;
            Point = texture.FilterMode == FilterMode.Point;
        }

        public Color32 PointAt(float u, float v) => TextureSampler.Point(Pixels, Width, Height, Mode, u, v);

        public Color32 BilinearAt(float u, float v) => TextureSampler.Bilinear(Pixels, Width, Height, Mode, u, v);
    }
}
