using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The screen's picture as a compact binary list for a page that draws it itself (at its own size):
/// clears, quads, meshes and label images in drawing order, already projected to screen pixels,
/// with the textures they sample named by id and version so a receiver sends each one once and
/// again only when it changes. The host's page reads the layout (wwwroot/picture.js names every number
/// of it in one table, PageWire, which a host test checks against these constants).
/// </summary>
public sealed class PictureEncoder
{
    public const uint FrameMessage = 1;
    public const uint TextureMessage = 2;
    public const uint DropMessage = 3;

    /// <summary>A texture message with its pixels in runs (<see cref="TexturePacking"/>).</summary>
    public const uint PackedTextureMessage = 4;

    /// <summary>The bit of a packed run's word that says its one pixel stands for all of them.</summary>
    public const uint PackedRepeat = 1;

    /// <summary>A texture message's words before its pixels: type, id, version, width, height.</summary>
    public const int TextureHeader = 20;

    /// <summary>The texture id of the page's own white texel; no texture message carries it.</summary>
    public const uint WhiteTexture = 0;

    public const uint OpClear = 1;
    public const uint OpQuad = 2;
    public const uint OpMesh = 3;

    // Item flags.
    public const uint PointFilter = 1;
    public const uint Repeat = 2;
    public const uint Rounded = 1 << 8;
    public const uint Extra = 1 << 9;
    public const uint VertexColours = 1 << 10;

    /// <summary>
    /// A quad unchanged in the world (texture, colour, place) for <see cref="StillAfter"/> encodes:
    /// a page may keep a run of these drawn in a layer of its own and redraw it only when it changes.
    /// </summary>
    public const uint Still = 1 << 11;
    public const int ShaderShift = 4;

    /// <summary>The bits above <see cref="ShaderShift"/> that hold the item's <see cref="ShaderKind"/>.</summary>
    public const uint ShaderMask = 15;

    /// <summary>Encodes an item must stay the same before it is marked <see cref="Still"/>, so what moves now and then is not cached.</summary>
    internal const int StillAfter = 30;

    /// <summary>Textures not drawn for this many encodes may be forgotten...</summary>
    private const int ForgetAfter = 600;

    /// <summary>
    /// ...once the copies kept pass this many bytes, the longest unused first. Below it a texture that
    /// comes back into view (a pet walking in again) is sent from its copy instead of being copied anew.
    /// </summary>
    internal const long KeepBytes = 64L << 20;

    private long keptBytes;

    private readonly Dictionary<int, TextureSnapshot> snapshots = new();
    private readonly List<TextureSnapshot> forgotten = new();
    private readonly PicturePool pool = new();
    private List<TextureSnapshot> used = new();
    private readonly TextImageCache texts = new();
    private readonly ArrayBufferWriter writer = new();
    private readonly List<Vector2> projected = new();
    private int encodes;

    // Each op's look (its place in the world, not on the screen) and how many encodes it has kept
    // it, by what drew it (the n-th op in a row from the same source), so ops that come and go
    // before it do not make it look new. The looks live in slots; the table finds an op's slot
    // only when the op after the last one found in the previous encode's order is not it, so a
    // frame drawn in the order of the last one walks two arrays front to back instead of looking
    // every op up in a table that outgrows the caches as the crowd does.
    // All of them are sized with the picture's lists (see Reserve), which grow only when they make
    // items: a frame with more ops than any before, or a crowd drawn anew, then allocates nothing.
    private readonly Dictionary<OpSource, int> lookSlots = new(OpSourceComparer.Instance);
    private Look[] looks = [];
    private int lookCount;
    private int[] freeLooks = [];
    private int freeCount;
    private int[] order = [];
    private int[] lastOrder = [];

    // The slots are laid out again in drawing order when the ops have scattered over them (freed
    // slots go to whatever comes next): the step between two encodes leaves little of them in the
    // caches, and slots read in order stream where scattered ones miss one by one.
    private Look[] laidOut = [];
    private int[] newSlots = [];
    private int scattered;
    private int lastOrderCount;
    private int orderCursor;
    private int cursorBefore = -1;
    private EngineObject? lastSource;
    private int sameSource;
    private int opIndex;
    private int opVersions;

    // The last few materials and textures the ops of this encode drew with, and what was read of
    // them: a crowd's quads take turns between a few (a pet's parts, its shadow), and each read of
    // one is a chase through its tables (by name, by id) into objects the step has left out of the
    // caches. Nothing changes them while an encode runs (a label drawn anew is a new image), so
    // they are read once an encode; one changed between frames is read again.
    private const int Seen = 4;
    private readonly SeenMaterial[] seenMaterials = new SeenMaterial[Seen];
    private readonly SeenTexture[] seenTextures = new SeenTexture[Seen];
    private int nextMaterial;
    private int nextTexture;
    private Texture2D white = Texture2D.WhiteTexture;

    /// <summary>Page pixels per screen pixel: label images are drawn at the size the page shows them, so text stays sharp.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Texture messages end with the texture's name, so a test's page can say what it drew.</summary>
    public bool NameTextures { get; set; }

    /// <summary>What the page must know of each blend; the names the built-in shaders go by.</summary>
    public enum ShaderKind
    {
        Over = 0,
        Additive = 1,
        Multiply = 2,
        Grayscale = 3,
        FlatColour = 4,
        ColouringRegion = 5,
        SkyGradient = 6,
        Crossfade = 7,
        PremultipliedOver = 8,
    }

    /// <summary>
    /// Encodes the last collected picture of <paramref name="picture"/> for a screen of the given
    /// size. The picture is the caller's until it calls <see cref="EncodedPicture.Release"/>; the
    /// encoder then writes a later frame into it, so a steady stream of frames makes no garbage.
    /// </summary>
    public EncodedPicture Encode(FramePicture picture, int screenWidth, int screenHeight, int frame)
    {
        encodes++;
        int mostOps = MostOps(picture);
        if (order.Length < mostOps)
        {
            Reserve(mostOps);
        }

        EncodedPicture encoded = pool.Take();
        used = encoded.TextureList;
        used.Clear();

        // A frame draws each texture once at most, and each has its copy kept.
        used.EnsureCapacity(snapshots.Count);
        writer.Use(encoded.Buffer, FrameHeader + (mostOps * LargestQuad));
        writer.U32(FrameMessage);
        writer.U32((uint)frame);
        writer.F32(screenWidth);
        writer.F32(screenHeight);
        int countAt = writer.Length;
        writer.U32(0);
        int ops = 0;
        opIndex = 0;
        orderCursor = 0;
        cursorBefore = -1;
        lastSource = null;
        white = Texture2D.WhiteTexture;
        ForgetSeen();

        if (!FirstCameraClearsAll(picture, screenWidth, screenHeight))
        {
            WriteClear(0, 0, screenWidth, screenHeight, new Color32(0, 0, 0, 255));
            ops++;
        }

        IReadOnlyList<DrawList> lists = picture.CameraLists;
        for (int l = 0; l < lists.Count; l++)
        {
            DrawList list = lists[l];
            Camera? camera = list.Camera;
            if (camera is null || camera.TargetTexture is not null || camera.IsDestroyed)
            {
                continue;
            }

            Rect viewport = camera.PixelRect;
            if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            {
                WriteClear(
                    Math.Clamp((int)MathF.Round(viewport.XMin), 0, screenWidth),
                    Math.Clamp((int)MathF.Round(viewport.YMin), 0, screenHeight),
                    Math.Clamp((int)MathF.Round(viewport.XMax), 0, screenWidth),
                    Math.Clamp((int)MathF.Round(viewport.YMax), 0, screenHeight),
                    camera.BackgroundColor.ToColor32());
                ops++;
            }

            ops += WriteList(list, PixelProjection.For(camera), viewport, screenWidth, screenHeight);
        }

        ops += WriteList(picture.Overlay, PixelProjection.Overlay, new Rect(0f, 0f, screenWidth, screenHeight), screenWidth, screenHeight);
        writer.PatchU32(countAt, (uint)ops);
        FreeUndrawnLooks();
        if (scattered > opIndex / 4 && encodes % RelayEvery == 0)
        {
            LayOutInOrder();
        }

        scattered = 0;
        (lastOrder, order) = (order, lastOrder);
        lastOrderCount = opIndex;
        Forget();
        encoded.Fill(frame, writer.Buffer, writer.Length);
        return encoded;
    }

    // A frame's words before its ops: type, frame, width, height, count.
    private const int FrameHeader = 20;

    // The longest op the encoder writes but a mesh: a rounded quad with the extra words
    // (3 words, 3 corners, uv, tiling, colour, clip; radii, size, scale; texture, flags, 2 colours, number).
    internal const int LargestQuad = 12 + 24 + 16 + 16 + 16 + 16 + 16 + 12 + 4 + 4 + 16 + 16 + 4;

    /// <summary>The most ops a frame of <paramref name="picture"/> can have without its lists making items: a clear, one per camera, one per item.</summary>
    private static int MostOps(FramePicture picture)
    {
        IReadOnlyList<DrawList> lists = picture.CameraLists;
        int most = 1 + picture.Overlay.Room;
        for (int l = 0; l < lists.Count; l++)
        {
            most += 1 + lists[l].Room;
        }

        return most;
    }

    /// <summary>
    /// Room for <paramref name="mostOps"/> ops a frame. Between two frees a slot is held by an op of
    /// the last encode or of this one, so twice that many slots and table entries never run out.
    /// </summary>
    private void Reserve(int mostOps)
    {
        int size = Math.Max(256, mostOps + (mostOps / 4));
        Array.Resize(ref order, size);
        Array.Resize(ref lastOrder, size);
        Array.Resize(ref looks, 2 * size);
        Array.Resize(ref freeLooks, 2 * size);
        laidOut = new Look[2 * size];
        newSlots = new int[2 * size];
        lookSlots.EnsureCapacity(2 * size);
    }

    /// <summary>
    /// Frees the slots of the last encode's ops that drew nothing in this one (gone or hidden: their
    /// next op starts a new run anyway), so only this encode's ops hold slots. Each slot is freed once
    /// however often it was in the order, so the free list never holds more than the slots.
    /// </summary>
    private void FreeUndrawnLooks()
    {
        for (int i = 0; i < lastOrderCount; i++)
        {
            int slot = lastOrder[i];
            ref Look look = ref looks[slot];
            if (look.Encode != encodes && look.Encode != Forgotten)
            {
                lookSlots.Remove(new OpSource(look.Source, look.N));
                look = new Look { Encode = Forgotten };
                freeLooks[freeCount++] = slot;
            }
        }
    }

    // Encodes between two looks at how scattered the slots are.
    private const int RelayEvery = 30;

    /// <summary>
    /// Renumbers the slots of this encode's ops (the only ones held, once the rest are freed) in the
    /// order they were drawn, and the table and the order with them.
    /// </summary>
    private void LayOutInOrder()
    {
        Array.Fill(newSlots, -1, 0, lookCount);
        int next = 0;
        for (int i = 0; i < opIndex; i++)
        {
            int slot = order[i];
            if (newSlots[slot] < 0)
            {
                newSlots[slot] = next;
                laidOut[next] = looks[slot];
                CollectionsMarshal.GetValueRefOrNullRef(lookSlots, new OpSource(looks[slot].Source, looks[slot].N)) = next;
                next++;
            }

            order[i] = newSlots[slot];
        }

        Array.Clear(looks, 0, lookCount);
        (looks, laidOut) = (laidOut, looks);
        lookCount = next;
        freeCount = 0;
    }

    private static bool FirstCameraClearsAll(FramePicture picture, int w, int h)
    {
        IReadOnlyList<DrawList> lists = picture.CameraLists;
        for (int l = 0; l < lists.Count; l++)
        {
            DrawList list = lists[l];
            Camera? camera = list.Camera;
            if (camera is null || camera.TargetTexture is not null || camera.IsDestroyed)
            {
                continue;
            }

            Rect r = camera.PixelRect;
            return camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && Math.Clamp((int)MathF.Round(r.XMin), 0, w) == 0 && Math.Clamp((int)MathF.Round(r.XMax), 0, w) == w
                && Math.Clamp((int)MathF.Round(r.YMin), 0, h) == 0 && Math.Clamp((int)MathF.Round(r.YMax), 0, h) == h;
        }

        return false;
    }

    private void WriteClear(int x0, int y0, int x1, int y1, Color32 colour)
    {
        int start = writer.Length;
        writer.U32(OpClear);
        writer.F32(x0);
        writer.F32(y0);
        writer.F32(x1);
        writer.F32(y1);
        writer.U32((uint)(colour.R | (colour.G << 8) | (colour.B << 16) | (colour.A << 24)));
        Track(start, null);
    }

    /// <summary>
    /// Compares the op written from <paramref name="start"/> with the one at its place in the last
    /// encode and marks a quad <see cref="Still"/> once it has looked the same long enough. A quad's
    /// look is its world place, not its screen place, so a room stays still while the camera moves.
    /// </summary>
    private void Track(int start, DrawItem? quad)
    {
        ReadOnlySpan<byte> op = writer.From(start);
        var look = new LookHash(opVersions);
        if (quad is null)
        {
            look.Add(op);
        }
        else
        {
            look.Add(op[..QuadCornersAt]);
            look.Add(op[(QuadCornersAt + 24)..]);
            look.Add(in quad.World);
            look.Add(in quad.LocalRect);
        }

        ulong hash = look.ToHash();
        EngineObject? source = quad?.Source;
        sameSource = source is not null && ReferenceEquals(source, lastSource) ? sameSource + 1 : 0;
        lastSource = source;
        int n = source is null ? opIndex : sameSource;
        int slot = SlotOf(source, n);
        ref Look seen = ref looks[slot];
        int run = seen.Hash == hash && seen.Encode == encodes - 1 ? Math.Min(seen.Run + 1, StillAfter) : 0;
        seen.Hash = hash;
        seen.Run = run;
        seen.Encode = encodes;
        seen.Place = opIndex;
        if (opIndex > 0 && order[opIndex - 1] + 1 != slot)
        {
            scattered++;
        }

        order[opIndex] = slot;
        opIndex++;
        if (quad is not null && run >= StillAfter)
        {
            writer.OrU32(start + QuadFlagsAt, Still);
        }
    }

    /// <summary>
    /// The slot of the op drawn by <paramref name="source"/> (the <paramref name="n"/>-th in a row),
    /// made when it is new: the one after the last found in the previous encode's order when that
    /// is it, else the table's.
    /// </summary>
    private int SlotOf(EngineObject? source, int n)
    {
        // A pet walking past another moves one op: the order goes on where it was before the
        // jump to it, and the op after one that moved away is one further on.
        int at = Follows(orderCursor, source, n) ? orderCursor
            : Follows(cursorBefore, source, n) ? cursorBefore
            : Follows(orderCursor + 1, source, n) ? orderCursor + 1
            : -1;
        cursorBefore = -1;
        if (at >= 0)
        {
            orderCursor = at + 1;
            return lastOrder[at];
        }

        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(lookSlots, new OpSource(source, n), out bool exists);
        if (exists)
        {
            // Ops drawn in the last encode's order again from here on follow this one.
            if (looks[slot].Encode == encodes - 1)
            {
                cursorBefore = orderCursor;
                orderCursor = looks[slot].Place + 1;
            }

            return slot;
        }

        if (freeCount > 0)
        {
            slot = freeLooks[--freeCount];
        }
        else
        {
            slot = lookCount++;
        }

        looks[slot] = new Look { Source = source, N = n, Encode = -1 };
        return slot;
    }

    /// <summary>
    /// A look's 64-bit hash, from the raw bits of what it is made of, in four lanes of multiply and
    /// rotate. Each step is a bijection of its lane for a given word and the end mixes every lane
    /// in the same way, so looks that differ in one word never collide; the general hash's mixing
    /// of every word in one chain was a quarter of the encode.
    /// </summary>
    private struct LookHash
    {
        private const ulong P1 = 0x9E3779B185EBCA87UL;
        private const ulong P2 = 0xC2B2AE3D27D4EB4FUL;
        private const ulong P3 = 0x165667B19E3779F9UL;
        private ulong a, b, c, d;

        public LookHash(int seed)
        {
            a = P1 ^ (uint)seed;
            b = P2;
            c = P3;
            d = P1 ^ P2;
        }

        public void Add<T>(in T value)
            where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

        public void Add(ReadOnlySpan<byte> bytes)
        {
            ref byte at = ref MemoryMarshal.GetReference(bytes);
            int length = bytes.Length;
            d ^= (ulong)length;
            int i = 0;
            for (; i + 32 <= length; i += 32)
            {
                a = Step(a, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, i)), P1);
                b = Step(b, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, i + 8)), P2);
                c = Step(c, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, i + 16)), P1);
                d = Step(d, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, i + 24)), P2);
            }

            for (; i + 8 <= length; i += 8)
            {
                d = Step(d, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, i)), P3);
            }

            for (; i + 4 <= length; i += 4)
            {
                c = Step(c, Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref at, i)), P3);
            }

            for (; i < length; i++)
            {
                b = Step(b, Unsafe.Add(ref at, i), P3);
            }
        }

        public readonly ulong ToHash()
        {
            ulong h = a ^ (BitOperations.RotateLeft(b, 17) * P3) ^ (BitOperations.RotateLeft(c, 29) * P1) ^ (BitOperations.RotateLeft(d, 43) * P2);
            h ^= h >> 29;
            h *= P2;
            return h ^ (h >> 32);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ulong Step(ulong lane, ulong word, ulong prime) => BitOperations.RotateLeft((lane ^ word) * prime, 31);
    }

    /// <summary>Whether the op at <paramref name="at"/> in the last encode's order was drawn by <paramref name="source"/> as its <paramref name="n"/>-th.</summary>
    private bool Follows(int at, EngineObject? source, int n)
    {
        if ((uint)at >= (uint)lastOrderCount)
        {
            return false;
        }

        ref Look look = ref looks[lastOrder[at]];
        return ReferenceEquals(look.Source, source) && look.N == n;
    }

    private readonly record struct OpSource(EngineObject? Source, int N);

    // A free slot's encode: never one an op was drawn in, nor the one before the next.
    private const int Forgotten = int.MinValue;

    /// <summary>An op's key, its look's hash, the encodes it has kept it, the last encode it was drawn in and its place there.</summary>
    private struct Look
    {
        public EngineObject? Source;
        public ulong Hash;
        public int N;
        public int Run;
        public int Encode;
        public int Place;
    }

    /// <summary>Sources by identity: an engine object may say it equals null once destroyed.</summary>
    private sealed class OpSourceComparer : IEqualityComparer<OpSource>
    {
        public static readonly OpSourceComparer Instance = new();

        public bool Equals(OpSource x, OpSource y) => ReferenceEquals(x.Source, y.Source) && x.N == y.N;

        public int GetHashCode(OpSource o) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o.Source), o.N);
    }

    // Where a quad's flags and first corner are in its op.
    private const int QuadFlagsAt = 8;
    private const int QuadCornersAt = 12;

    private int WriteList(DrawList list, in PixelProjection projection, Rect viewport, int width, int height)
    {
        int ops = 0;
        IReadOnlyList<DrawItem> items = list.Items;
        for (int n = 0; n < items.Count; n++)
        {
            DrawItem item = items[n];
            Rect clip = item.Clip is Rect c ? Rasterizer.Intersect(viewport, c) : viewport;

            // The rasterizer's pixel rule: a pixel is drawn when its centre is inside.
            int x0 = Math.Max(0, (int)MathF.Ceiling(clip.XMin - 0.5f));
            int y0 = Math.Max(0, (int)MathF.Ceiling(clip.YMin - 0.5f));
            int x1 = Math.Min(width, (int)MathF.Ceiling(clip.XMax - 0.5f));
            int y1 = Math.Min(height, (int)MathF.Ceiling(clip.YMax - 0.5f));
            if (x0 >= x1 || y0 >= y1)
            {
                continue;
            }

            var pixels = new Vector4(x0, y0, x1, y1);
            int start = writer.Length;
            opVersions = 0;
            bool written = item.Kind switch
            {
                DrawItemKind.Quad => WriteQuad(item, projection, item.Texture ?? Texture2D.WhiteTexture, item.Uv, item.Color, pixels),
                DrawItemKind.Mesh => WriteMesh(item, projection, pixels),
                DrawItemKind.Text => WriteText(item, projection, pixels),
                _ => false,
            };
            if (written)
            {
                Track(start, item.Kind == DrawItemKind.Mesh ? null : item);
                ops++;
            }
        }

        return ops;
    }

    private bool WriteText(DrawItem item, in PixelProjection projection, Vector4 clip)
    {
        Rect r = item.LocalRect;
        Vector2 p0 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 p1 = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 p3 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        if (OutsideClip(p0, p1, p3, clip))
        {
            return false;
        }

        float k = Math.Clamp(TextScale, 0.25f, 4f);
        float pxPerUnit = r.Width > 0f ? Vector2.Distance(p0, p1) / r.Width : Vector2.Distance(p0, p3) / Math.Max(r.Height, 1e-6f);
        int w = (int)MathF.Ceiling(Vector2.Distance(p0, p1) * k);
        int h = (int)MathF.Ceiling(Vector2.Distance(p0, p3) * k);
        if (w <= 0 || h <= 0 || string.IsNullOrEmpty(item.Text) || texts.Get(item, w, h, pxPerUnit * k) is not Texture2D image)
        {
            return false;
        }

        return WriteQuad(item, projection, image, new Rect(0f, 0f, 1f, 1f), Color.White.WithAlpha(item.Color.A), clip);
    }

    private bool WriteQuad(DrawItem item, in PixelProjection projection, Texture texture, Rect uv, Color tint, Vector4 clip)
    {
        Rect r = item.LocalRect;
        if (r.Width == 0f || r.Height == 0f)
        {
            return false;
        }

        Vector2 p0 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 p1 = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 p3 = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        Vector2 e1 = p1 - p0;
        Vector2 e2 = p3 - p0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-9f || OutsideClip(p0, p1, p3, clip))
        {
            return false;
        }

        Material? material = item.Material;
        ref readonly MaterialLook look = ref LookOf(material);
        Color fullTint = tint * look.Colour;
        if (look.PlainOver && fullTint.A <= 0f)
        {
            return false;
        }

        Vector4 radii = item.CornerRadii;
        bool rounded = radii != Vector4.Zero;
        ShaderKind kind = look.Kind;
        bool extra = look.Extra;
        uint id = Use(texture, out uint flags);
        writer.U32(OpQuad);
        writer.U32(id);
        writer.U32(flags | ((uint)kind << ShaderShift) | (rounded ? Rounded : 0) | (extra ? Extra : 0));
        writer.Vec2(p0);
        writer.Vec2(p1);
        writer.Vec2(p3);
        writer.F32(uv.X);
        writer.F32(uv.Y);
        writer.F32(uv.Width);
        writer.F32(uv.Height);
        writer.Vec4(look.Tiling);
        writer.Colour(fullTint);
        writer.Vec4(clip);
        if (rounded)
        {
            writer.Vec4(radii);
            writer.F32(r.Width);
            writer.F32(r.Height);
            writer.F32(MathF.Sqrt(MathF.Abs(det) / (r.Width * r.Height)));
        }

        if (extra)
        {
            WriteExtra(kind, material!);
        }

        return true;
    }

    private bool WriteMesh(DrawItem item, in PixelProjection projection, Vector4 clip)
    {
        Vector3[]? vertices = item.Vertices;
        int[]? triangles = item.Triangles;
        if (vertices is null || triangles is null)
        {
            return false;
        }

        Material? material = item.Material;
        Texture texture = item.Texture ?? Texture2D.WhiteTexture;
        Color tint = item.Color * LookOf(material).Colour;
        Vector2[]? uvs = item.Uvs;
        Color[]? colours = item.VertexColors;
        int vertexCount = Math.Min(item.VertexCount > 0 ? item.VertexCount : vertices.Length, vertices.Length);
        int indexCount = Math.Min(item.IndexCount > 0 ? item.IndexCount : triangles.Length, triangles.Length);
        if (uvs is not null && uvs.Length < vertexCount || colours is not null && colours.Length < vertexCount)
        {
            vertexCount = Math.Min(vertexCount, Math.Min(uvs?.Length ?? int.MaxValue, colours?.Length ?? int.MaxValue));
        }

        projected.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < vertexCount; i++)
        {
            Vector2 p = projection.Project(Vector3.Transform(vertices[i], item.World));
            projected.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        if (vertexCount == 0 || OutsideClip(min, max, clip))
        {
            return false;
        }

        ref readonly MaterialLook look = ref LookOf(material);
        ShaderKind kind = look.Kind;
        bool extra = look.Extra;
        uint id = Use(texture, out uint flags);
        writer.U32(OpMesh);
        writer.U32(id);
        writer.U32(flags | ((uint)kind << ShaderShift) | (extra ? Extra : 0) | (colours is null ? 0 : VertexColours));
        writer.Vec4(look.Tiling);
        writer.Colour(tint);
        writer.Vec4(clip);
        writer.U32((uint)vertexCount);
        int indicesAt = writer.Length;
        writer.U32(0);
        for (int i = 0; i < vertexCount; i++)
        {
            writer.Vec2(projected[i]);
        }

        for (int i = 0; i < vertexCount; i++)
        {
            writer.Vec2(uvs is null ? Vector2.Zero : uvs[i]);
        }

        if (colours is not null)
        {
            for (int i = 0; i < vertexCount; i++)
            {
                writer.Colour(colours[i]);
            }
        }

        // Whole triangles whose corners all exist, as the rasterizer takes them.
        uint written = 0;
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            writer.U32((uint)a);
            writer.U32((uint)b);
            writer.U32((uint)c);
            written += 3;
        }

        writer.PatchU32(indicesAt, written);
        if (extra)
        {
            WriteExtra(kind, material!);
        }

        return true;
    }

    /// <summary>
    /// The parallelogram p0, p1, p3 (and p1 + p3 - p0) lies wholly beside the clip's pixels: it would
    /// paint none of them, so the page is not sent it (most of a scrolling room is off screen).
    /// </summary>
    private static bool OutsideClip(Vector2 p0, Vector2 p1, Vector2 p3, Vector4 clip)
    {
        Vector2 p2 = p1 + p3 - p0;
        return OutsideClip(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)), clip);
    }

    /// <summary>A box that at most touches the clip's edge covers none of its pixels.</summary>
    private static bool OutsideClip(Vector2 min, Vector2 max, Vector4 clip) =>
        max.X <= clip.X || max.Y <= clip.Y || min.X >= clip.Z || min.Y >= clip.W || float.IsNaN(min.X + min.Y + max.X + max.Y);

    /// <summary>The second texture, two colours and a number some blends read from the material.</summary>
    private void WriteExtra(ShaderKind kind, Material material)
    {
        Texture? second = kind switch
        {
            ShaderKind.ColouringRegion => material.GetTexture("_ColorTex"),
            ShaderKind.Crossfade => material.GetTexture("_ToTex"),
            _ => null,
        };
        uint secondFlags = 0;
        writer.U32(second is null ? 0 : Use(second, out secondFlags));
        writer.U32(secondFlags);
        writer.Colour(kind == ShaderKind.SkyGradient ? material.GetColor("_TopColor") : material.Color);
        writer.Colour(material.GetColor("_BottomColor"));
        writer.F32(material.GetFloat(kind == ShaderKind.ColouringRegion ? BuiltInShaders.PaperMask : "_Progress"));
    }

    private static (ShaderKind Kind, bool Extra) KindOf(Shader shader, Material? material)
    {
        if (shader.IsPlainOver)
        {
            return (ShaderKind.Over, false);
        }

        if (!BuiltInShaders.TryGet(shader.Name, out Shader? builtIn) || !ReferenceEquals(builtIn, shader))
        {
            // A game's own per-pixel function cannot run in the page: it draws with alpha blending there.
            return (ShaderKind.Over, false);
        }

        return shader.Name switch
        {
            BuiltInShaders.Additive => (ShaderKind.Additive, false),
            BuiltInShaders.Multiply => (ShaderKind.Multiply, false),
            BuiltInShaders.Grayscale => (ShaderKind.Grayscale, false),
            BuiltInShaders.FlatColor => (ShaderKind.FlatColour, true),
            BuiltInShaders.ColoringRegion => (ShaderKind.ColouringRegion, true),
            BuiltInShaders.SkyGradient => (ShaderKind.SkyGradient, true),
            BuiltInShaders.Crossfade => (ShaderKind.Crossfade, true),
            BuiltInShaders.ClothRender when material is not null && (material.GetFloat("_ApplyPMA") > 0f || material.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON")) => (ShaderKind.PremultipliedOver, false),

            // Painting only over what is there is plain blending on the opaque screen.
            _ => (ShaderKind.Over, false),
        };
    }

    /// <summary>What an op reads of its material: its blend, colour and main texture's tiling.</summary>
    private struct MaterialLook
    {
        public ShaderKind Kind;
        public bool Extra;
        public bool PlainOver;
        public Color Colour;
        public Vector4 Tiling;
    }

    private struct SeenMaterial
    {
        public bool Taken;
        public Material? Material;
        public MaterialLook Look;
    }

    /// <summary>What a texture's ops write of it: its id, its filter and wrap flags, its version for the look.</summary>
    private struct SeenTexture
    {
        public Texture? Texture;
        public bool White;
        public uint Id;
        public uint Flags;
        public int Version;
    }

    private void ForgetSeen()
    {
        Array.Clear(seenMaterials);
        Array.Clear(seenTextures);
    }

    private ref readonly MaterialLook LookOf(Material? material)
    {
        for (int i = 0; i < Seen; i++)
        {
            ref SeenMaterial seen = ref seenMaterials[i];
            if (seen.Taken && ReferenceEquals(seen.Material, material))
            {
                return ref seen.Look;
            }
        }

        Shader shader = material?.Shader ?? Shader.Default;
        (ShaderKind kind, bool extra) = KindOf(shader, material);
        ref SeenMaterial taken = ref seenMaterials[nextMaterial];
        nextMaterial = (nextMaterial + 1) % Seen;
        taken = new SeenMaterial
        {
            Taken = true,
            Material = material,
            Look = new MaterialLook
            {
                Kind = kind,
                Extra = extra,
                PlainOver = shader.IsPlainOver,
                Colour = material?.Color ?? Color.White,
                Tiling = material is null ? new Vector4(1f, 1f, 0f, 0f) : material.MainTextureTiling,
            },
        };
        return ref taken.Look;
    }

    private static uint FlagsOf(Texture texture) =>
        (texture.FilterMode == FilterMode.Point ? PointFilter : 0) | (texture.WrapMode == TextureWrapMode.Repeat ? Repeat : 0);

    /// <summary>The name a test's page knows a texture by; a stand-in shape says that it is one.</summary>
    public static string NameOf(Texture texture) =>
        PlaceholderArt.IsPlaceholder(texture) ? StandInPrefix + texture.Name : texture.Name;

    /// <summary>What the names of stand-in shapes start with on a test's page.</summary>
    public const string StandInPrefix = "standin:";

    /// <summary>
    /// The texture's id in the stream, and its <paramref name="flags"/>; its pixels are copied when
    /// they are new or changed since the last copy.
    /// </summary>
    private uint Use(Texture texture, out uint flags)
    {
        for (int i = 0; i < Seen; i++)
        {
            ref SeenTexture seen = ref seenTextures[i];
            if (ReferenceEquals(seen.Texture, texture))
            {
                flags = seen.Flags;
                if (!seen.White)
                {
                    opVersions = (opVersions * 31) + seen.Version;
                }

                return seen.Id;
            }
        }

        ref SeenTexture taken = ref seenTextures[nextTexture];
        nextTexture = (nextTexture + 1) % Seen;
        flags = FlagsOf(texture);

        // The page has its own white texel.
        if (ReferenceEquals(texture, white))
        {
            taken = new SeenTexture { Texture = texture, White = true, Id = WhiteTexture, Flags = flags };
            return WhiteTexture;
        }

        int version = VersionOf(texture);
        int id = texture.InstanceId;
        if (!snapshots.TryGetValue(id, out TextureSnapshot? snapshot) || snapshot.Version != version
            || snapshot.Width != texture.Width || snapshot.Height != texture.Height)
        {
            keptBytes -= snapshot?.Message.Length ?? 0;
            snapshot = TextureSnapshot.Of(texture, id, version, NameTextures ? NameOf(texture) : null);
            snapshots[id] = snapshot;
            keptBytes += snapshot.Message.Length;
        }

        opVersions = (opVersions * 31) + version;
        if (snapshot.LastUsed != encodes)
        {
            snapshot.LastUsed = encodes;
            used.Add(snapshot);
        }

        taken = new SeenTexture { Texture = texture, Id = (uint)id, Flags = flags, Version = version };
        return (uint)id;
    }

    private static int VersionOf(Texture texture) => texture switch
    {
        Texture2D t => t.Version,
        RenderTexture rt => rt.Version,
        _ => 0,
    };

    private void Forget()
    {
        if (encodes % 60 != 0)
        {
            return;
        }

        if (keptBytes > KeepBytes)
        {
            forgotten.Clear();
            foreach (TextureSnapshot s in snapshots.Values)
            {
                if (encodes - s.LastUsed > ForgetAfter)
                {
                    forgotten.Add(s);
                }
            }

            forgotten.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
            for (int i = 0; i < forgotten.Count && keptBytes > KeepBytes; i++)
            {
                snapshots.Remove(forgotten[i].Id);
                keptBytes -= forgotten[i].Message.Length;
            }
        }
    }

    /// <summary>A growable little-endian byte buffer.</summary>
    private sealed class ArrayBufferWriter
    {
        private byte[] buffer = [];

        public int Length { get; private set; }

        /// <summary>The bytes written to (a bigger copy once they outgrew the one given).</summary>
        public byte[] Buffer => buffer;

        /// <summary>Writes from the start of <paramref name="into"/>, or of a new buffer of <paramref name="room"/> bytes when it is smaller.</summary>
        public void Use(byte[] into, int room)
        {
            buffer = into.Length >= room ? into : new byte[room];
            Length = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void U32(uint value)
        {
            Ensure(4);
            Put(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void F32(float value) => U32(BitConverter.SingleToUInt32Bits(value));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Vec2(Vector2 v)
        {
            if (!BitConverter.IsLittleEndian)
            {
                F32(v.X);
                F32(v.Y);
                return;
            }

            Ensure(8);
            Put(v);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Vec4(Vector4 v)
        {
            if (!BitConverter.IsLittleEndian)
            {
                F32(v.X);
                F32(v.Y);
                F32(v.Z);
                F32(v.W);
                return;
            }

            Ensure(16);
            Put(v);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Colour(Color c) => Vec4(new Vector4(c.R, c.G, c.B, c.A));

        public void PatchU32(int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at), value);

        public void OrU32(int at, uint bits) => PatchU32(at, BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(at)) | bits);

        public ReadOnlySpan<byte> From(int start) => buffer.AsSpan(start, Length - start);

        // Every op writes a few dozen numbers: each is one store after one length check, inlined
        // into the op's writer, the copy to a bigger buffer kept out of the way.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Ensure(int more)
        {
            if ((uint)(Length + more) > (uint)buffer.Length)
            {
                Grow(more);
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Grow(int more) => Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));

        /// <summary>Stores <paramref name="value"/> at the end, in the room <see cref="Ensure"/> made for it.</summary>
        private void Put<T>(T value)
            where T : unmanaged
        {
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), Length), value);
            Length += Unsafe.SizeOf<T>();
        }
    }
}

/// <summary>
/// One encoded picture: the frame message and the textures it draws with. Whoever holds it (the
/// encoder's caller, each page it is on its way to) takes a hold with <see cref="Retain"/> and gives
/// it back with <see cref="Release"/>; when the last hold goes, its encoder fills it again with a
/// later frame. One that is never released is simply not reused.
/// </summary>
public sealed class EncodedPicture
{
    private readonly PicturePool? pool;
    private int holds;
    private int length;

    /// <summary>A picture of its own, for a receiver's tests; releasing it reuses nothing.</summary>
    public EncodedPicture(int frame, byte[] message, IReadOnlyList<TextureSnapshot> textures)
    {
        Frame = frame;
        Buffer = message;
        length = message.Length;
        TextureList = [.. textures];
        holds = 1;
    }

    internal EncodedPicture(PicturePool pool)
    {
        this.pool = pool;
        Buffer = new byte[64 * 1024];
        TextureList = new List<TextureSnapshot>();
    }

    public int Frame { get; private set; }

    /// <summary>The frame message; valid while a hold is kept.</summary>
    public ReadOnlyMemory<byte> Message => Buffer.AsMemory(0, length);

    /// <summary>The textures the frame draws with, each once.</summary>
    public IReadOnlyList<TextureSnapshot> Textures => TextureList;

    internal byte[] Buffer { get; private set; }

    internal List<TextureSnapshot> TextureList { get; }

    /// <summary>Holds the picture for one more receiver.</summary>
    public void Retain() => Interlocked.Increment(ref holds);

    /// <summary>Gives one hold back; after the last the picture may be overwritten at any time.</summary>
    public void Release()
    {
        int left = Interlocked.Decrement(ref holds);
        if (left == 0)
        {
            pool?.Return(this);
        }
        else if (left < 0)
        {
            throw new InvalidOperationException("an encoded picture was released more often than it was held");
        }
    }

    internal void Fill(int frame, byte[] buffer, int written)
    {
        Frame = frame;
        Buffer = buffer;
        length = written;
    }

    internal void Hand() => Volatile.Write(ref holds, 1);
}

/// <summary>The pictures an encoder has handed out and had back, ready to be filled again.</summary>
internal sealed class PicturePool
{
    private readonly Stack<EncodedPicture> free = new(8);
    private readonly Lock gate = new();

    public EncodedPicture Take()
    {
        EncodedPicture? picture;
        lock (gate)
        {
            free.TryPop(out picture);
        }

        picture ??= new EncodedPicture(this);
        picture.Hand();
        return picture;
    }

    public void Return(EncodedPicture picture)
    {
        lock (gate)
        {
            free.Push(picture);
        }
    }
}

/// <summary>A copy of a texture's pixels at one version, as the texture message a page uploads (bottom row first, RGBA).</summary>
public sealed class TextureSnapshot
{
    private TextureSnapshot(int id, int version, int width, int height, byte[] message)
    {
        Id = id;
        Version = version;
        Width = width;
        Height = height;
        Message = message;
    }

    public int Id { get; }

    public int Version { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Texture message: type, id, version, width, height, the pixels, then (when named) the name's UTF-8 bytes.</summary>
    public byte[] Message { get; }

    /// <summary>
    /// What a page is sent of it: the message packed in runs where that is smaller, else the message
    /// itself. Packed by the first who asks (a page's sender, an answer to a press), once.
    /// </summary>
    public byte[] Sent => sent ?? Interlocked.CompareExchange(ref sent, TexturePacking.Pack(Message) ?? Message, null) ?? sent!;

    private byte[]? sent;

    internal int LastUsed { get; set; }

    internal static TextureSnapshot Of(Texture texture, int id, int version, string? name = null)
    {
        int w = texture.Width, h = texture.Height;
        ReadOnlySpan<byte> pixels = MemoryMarshal.AsBytes(texture.PixelBuffer.AsSpan(0, Math.Min(texture.PixelBuffer.Length, w * h)));
        byte[] nameBytes = name is null ? [] : System.Text.Encoding.UTF8.GetBytes(name);
        // Kept as long as the texture is shown, like its pixels: on the pinned heap, which the
        // collector never copies (every byte of the message is written below).
        byte[] message = GC.AllocateUninitializedArray<byte>(PictureEncoder.TextureHeader + (w * h * 4) + nameBytes.Length, pinned: true);
        BinaryPrimitives.WriteUInt32LittleEndian(message, PictureEncoder.TextureMessage);
        BinaryPrimitives.WriteUInt32LittleEndian(message.AsSpan(4), (uint)id);
        BinaryPrimitives.WriteUInt32LittleEndian(message.AsSpan(8), (uint)version);
        BinaryPrimitives.WriteUInt32LittleEndian(message.AsSpan(12), (uint)w);
        BinaryPrimitives.WriteUInt32LittleEndian(message.AsSpan(16), (uint)h);
        pixels.CopyTo(message.AsSpan(PictureEncoder.TextureHeader));
        nameBytes.CopyTo(message.AsSpan(PictureEncoder.TextureHeader + (w * h * 4)));
        return new TextureSnapshot(id, version, w, h, message);
    }
}
