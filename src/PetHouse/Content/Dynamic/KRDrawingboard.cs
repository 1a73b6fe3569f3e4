/*
 * Paints on a render texture shown by this object's own renderer and measures how much of the
 * surface has been covered. Awake builds the texture, the tile grid and the paint material; Start
 * then wipes picture and grid, so strokes made before Start are lost. DrawLine splits a stroke
 * into screen points, and each goes through DrawPoint, which casts a ray, limits the hit's uv,
 * stamps the brush and marks one tile. The public RenderToTexture methods work in pixels and leave
 * the grid alone, so only painting by ray counts towards IsFinishDraw.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// A surface with a mesh collider that a finger paints on: touches become rays onto the object,
/// a brush is stamped at the hit's texture coordinates, and a coarse grid records which parts
/// have been painted.
/// </summary>
public sealed class KRDrawingboard : Behaviour
{
    public const string NoneTextureResource = "Textures/none_texture";

    public bool IsCircleLimit;
    public float CircleLimitRadius = 1f;
    public Vector2 LimitRange = new(0.9f, 0.9f);
    /// <summary>
    /// Read in two ways: DrawLine takes it as the number of steps per stroke, the pixel-space
    /// RenderToTexture as the distance in pixels between stamps.
    /// </summary>
    public int Linegap = 8;
    /// <summary>
    /// Awake sizes the render texture from this and the height, and DrawPoint scales uv by them
    /// again, so both must keep their values once Awake has run.
    /// </summary>
    public int TextureWith = 256;
    public int TextureHeigth = 256;
    public Texture? PaintBrush;
    /// <summary>
    /// Tiles per side. Awake allocates the grid from it and MarkTile reads it again to build the
    /// index, so it must not change after Awake.
    /// </summary>
    public int FillTileNum = 10;
    public bool IsSeamless;
    public string PaintShader = "KRShader/Draw Texture";
    public Color ClearColor = new(1f, 1f, 1f, 0f);

    private RenderTexture? mRenderTexture;
    private Texture? mNoneTexture;
    private Material? mPaintMat;
    /// <summary>
    /// Row by row: with 10 tiles per side, column 3 of row 2 is index 23.
    /// </summary>
    private bool[] mFillSign = Array.Empty<bool>();
    private int mCurFillCount;
    private Vector2 mTileLocationSize;

    public RenderTexture? Board => mRenderTexture;

    public int FillCount => mCurFillCount;

    public bool IsTileFilled(int column, int row) => mFillSign[FillTileNum * row + column];

    public void Clear()
    {
        if (mRenderTexture is not null)
        {
            ClearTexture(mRenderTexture, ClearColor);
        }

        // Flags and counter are reset together, because the counter must equal the number of set
        // flags.
        Array.Clear(mFillSign);
        mCurFillCount = 0;
    }

    public bool DrawPoint(Vector2 screenPosition, Color color, Vector2 scale)
    {
        Camera? camera = Camera.Main;
        return camera is not null && DrawPoint(camera.ScreenPointToRay(new Vector3(screenPosition, camera.NearClipPlane)), color, scale);
    }

    public bool DrawPoint(Ray ray, Color color, Vector2 scale)
    {
        bool painted = false;
        // All hits are examined, not just the nearest, so an object in front of the board does not
        // block the finger.
        foreach (RaycastHit hit in Physics.RaycastAll(ray, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            if (hit.Collider is not MeshCollider { Convex: false } || !ReferenceEquals(hit.SceneObject, SceneObject) || mRenderTexture is null)
            {
                continue;
            }

            Vector2 uv = Limit(hit.TextureCoord);
            // Pixels count y from the top while v grows upwards, hence the flip: at 256 x 256, uv
            // (0.25, 0.25) becomes pixel (64, 192).
            var at = new Vector2(uv.X * TextureWith, (1f - uv.Y) * TextureHeigth);
            Texture? brush = PaintBrush ?? mNoneTexture;
            if (IsSeamless)
            {
                // Nine stamps, one texture size apart, bring back what the edges cut off: a
                // 20-pixel brush at x = 250 overhangs by 4 pixels, and the copy at x = -6 paints
                // them on the left edge.
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        RenderToTexture(mRenderTexture, brush, at + new Vector2(dx * TextureWith, dy * TextureHeigth), color, scale);
                    }
                }
            }
            else
            {
                RenderToTexture(mRenderTexture, brush, at, color, scale);
            }

            MarkTile(uv);
            painted = true;
        }

        return painted;
    }

    /// <summary>Paints the stroke from the previous touch to this one: the steps after the start, up to and including the end.</summary>
    public void DrawLine(Vector2 screenStart, Vector2 screenEnd, Color color, Vector2 scale)
    {
        // Each step casts its own ray, so the stroke follows the surface. A gap of 8 paints at
        // 1/8, 2/8 up to 8/8; zero or less paints the end point alone.
        int steps = Math.Max(1, Linegap);
        for (int i = 1; i <= steps; i++)
        {
            DrawPoint(Vector2.Lerp(screenStart, screenEnd, i / (float)steps), color, scale);
        }
    }

    /// <summary>
    /// The share is taken of the whole grid, including tiles that Limit keeps out of reach, so a
    /// high rate can be unattainable under a tight limit.
    /// </summary>
    public bool IsFinishDraw(float passingRate) => passingRate <= mCurFillCount / (float)(FillTileNum * FillTileNum);

    /// <summary>
    /// Call it after Awake, which puts a material made from PaintShader in the same field.
    /// </summary>
    public void SetPaintBrushShader(string name) => mPaintMat = new Material(name);

    public void ClearTexture(RenderTexture renderTexture, Color color) => renderTexture.Clear(color);

    /// <summary>Stamps <paramref name="src"/>, scaled, centred at a pixel position (y from the top).</summary>
    public void RenderToTexture(RenderTexture dest, Texture? src, Vector2 posInPixel, Color color, Vector2 scale)
    {
        mPaintMat ??= new Material(PaintShader);
        mPaintMat.Color = color;
        Stamp(dest, src, posInPixel, scale);
    }

    /// <summary>Stamps along a pixel-space line every <see cref="Linegap"/> pixels; with no gap only at the start.</summary>
    public void RenderToTexture(RenderTexture dest, Texture? src, Vector2 posInPixelStart, Vector2 posInPixelEnd, Color color, Vector2 scale)
    {
        mPaintMat ??= new Material(PaintShader);
        mPaintMat.Color = color;
        float length = Vector2.Distance(posInPixelStart, posInPixelEnd);
        Vector2 direction = length > 0f ? (posInPixelEnd - posInPixelStart) / length : Vector2.Zero;
        if (Linegap <= 0)
        {
            Stamp(dest, src, posInPixelStart, scale);
            return;
        }

        // A length of 20 with a gap of 8 stamps at 0, 8 and 16, so the end is hit only when the
        // gap divides the length. A zero length still stamps once.
        for (float d = 0f; d <= length; d += Linegap)
        {
            Stamp(dest, src, posInPixelStart + direction * d, scale);
        }
    }

    protected override void Awake()
    {
        mNoneTexture = ResourcesManager.LoadResources<Texture2D>(NoneTextureResource);
        PaintBrush ??= mNoneTexture;
        mRenderTexture = new RenderTexture(TextureWith, TextureHeigth, 16, "Drawingboard");
        if (GetComponent<Renderer>() is { } renderer)
        {
            Material material = renderer.Material ?? (renderer.Material = new Material("Sprites/Default"));
            material.MainTexture = mRenderTexture;
        }

        int tiles = Math.Max(1, FillTileNum);
        mFillSign = new bool[tiles * tiles];
        mTileLocationSize = new Vector2(1f / tiles, 1f / tiles);
        mPaintMat = new Material(PaintShader);
    }

    protected override void Start() => Clear();

    protected override void OnDestroy()
    {
        if (mRenderTexture is not null)
        {
            Destroy(mRenderTexture);
            mRenderTexture = null;
        }
    }

    /// <summary>
    /// Needs mPaintMat to exist with its colour set, which both callers do first. A 32 x 32 brush
    /// at scale 1 centred on (64, 192) fills the rectangle from (48, 176).
    /// </summary>
    private void Stamp(RenderTexture dest, Texture? src, Vector2 centre, Vector2 scale)
    {
        if (src is null)
        {
            return;
        }

        float w = scale.X * src.Width, h = scale.Y * src.Height;
        TextureDrawing.DrawPixelRect(dest, src, mPaintMat, new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h), mPaintMat!.Color);
    }

    private Vector2 Limit(Vector2 uv)
    {
        if (IsCircleLimit)
        {
            var centre = new Vector2(0.5f, 0.5f);
            Vector2 off = uv - centre;
            float distance = off.Length();
            // Points outside are pulled back onto the circle: with radius 0.4, uv (1, 0.5) becomes
            // (0.9, 0.5). The default radius of 1 changes nothing within 0..1, whose corners lie
            // about 0.71 from the centre.
            return distance > CircleLimitRadius ? centre + off / distance * CircleLimitRadius : uv;
        }

        // A range of 0.9 gives a margin of 0.05 and limits uv to 0.06..0.94. Below about 0.02 the
        // lower bound passes the upper one and Math.Clamp throws.
        Vector2 m = (Vector2.One - LimitRange) / 2f;
        return new Vector2(Math.Clamp(uv.X, m.X + 0.01f, 0.99f - m.X), Math.Clamp(uv.Y, m.Y + 0.01f, 0.99f - m.Y));
    }

    private void MarkTile(Vector2 uv)
    {
        int tiles = Math.Max(1, FillTileNum);
        // The clamp keeps uv 1 in the last tile: with 10 tiles it would otherwise give column 10.
        int column = Math.Clamp((int)MathF.Floor(uv.X / mTileLocationSize.X), 0, tiles - 1);
        int row = Math.Clamp((int)MathF.Floor(uv.Y / mTileLocationSize.Y), 0, tiles - 1);
        int index = tiles * row + column;
        if (!mFillSign[index])
        {
            mFillSign[index] = true;
            mCurFillCount++;
        }
    }
}
