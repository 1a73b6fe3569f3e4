/*
 * Draws pets from their skeletons through a camera and judges the rendered pixels against
 * thresholds, so no reference pictures are needed. The screen is a grid of 19 columns and three
 * rows: Camera sets the scale, Pet stands one animal in a cell, and CellPixels cuts that cell out
 * of the frame. These three share the grid constants and must agree. Camera and pets have to be in
 * the scene, and the game stepped, before a frame is rendered. The eyes test poses a bare skeleton
 * and renders nothing.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Game.House.Pets;
using SceneData.Art;
using Xunit;

namespace SceneData.Tests.Art;

/// <summary>
/// The pets as drawn by their skeletons: every kind as egg, newborn and adult on one sheet (kept as
/// an artifact), kinds that differ at a glance, and animations that visibly move.
/// </summary>
public sealed class PetArtTests : IDisposable
{
    /// <summary>
    /// Cells are 160 by 240 pixels, so the screen is 3040 by 720. The column count 19 is written
    /// out again in Pet and CellPixels; a wider sheet needs it changed there too, or pets and cuts
    /// drift apart.
    /// </summary>
    private const int Cell = 160;
    private const int Row = 240;
    private const float PixelsPerUnit = 100f;
    /// <summary>
    /// The position in this list is the sheet row: 0 for eggs, 1 for newborns, 2 for adults. The
    /// checks below use those numbers directly.
    /// </summary>
    private static readonly PetForm[] Forms = [PetForm.Egg, PetForm.Newborn, PetForm.Adult];
    private static readonly Color Backdrop = new(0.3f, 0.5f, 0.35f);

    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions
    {
        Culture = CultureInfo.InvariantCulture,
        Screen = () => new Engine.Device.ScreenInfo { Width = Cell * 19, Height = Row * 3 },
        Setup = GameScenes.Register,
    });

    /// <summary>
    /// xUnit builds a new instance for each test case, so the pets of one case stay out of
    /// another's picture.
    /// </summary>
    public PetArtTests() => game.BuildScene("Sheet", _ => { });

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheContactSheetShowsEveryKindAsEggNewbornAndAdultAndNoTwoAdultsLookAlike()
    {
        Camera();
        IReadOnlyList<AnimalTypes> kinds = KindColours.Kinds;
        for (int row = 0; row < Forms.Length; row++)
        {
            for (int col = 0; col < kinds.Count; col++)
            {
                Pet(kinds[col], Forms[row], col, row, "idle");
            }
        }

        game.Step(1, 1f / 60f);
        RenderTexture frame = FrameRasterizer.RenderScreen();
        // Written before the checks, so a failing run still leaves the sheet to look at.
        File.WriteAllBytes(Path.Combine(ArtifactFolder(), "pets-contact-sheet.png"), frame.EncodeToPNG());
        Color32[] pixels = frame.GetPixels32();

        // Every cell holds a drawing of a good size.
        for (int row = 0; row < Forms.Length; row++)
        {
            for (int col = 0; col < kinds.Count; col++)
            {
                int ink = CellPixels(pixels, col, row).Count(p => !IsBackdrop(p));
                // A cell has 38400 pixels, so a pet must cover more than 3200 of them.
                Assert.True(ink > Cell * Row / 12, $"{kinds[col]} as {Forms[row]} draws only {ink} pixels");
            }
        }

        // Two kinds' adults differ in most of the pixels either covers; even the closest pair (two white
        // kinds, two brown ones) differs plainly in shape and markings.
        var adults = Enumerable.Range(0, kinds.Count).Select(c => CellPixels(pixels, c, 2)).ToArray();
        var shares = new List<(string Pair, float Share)>();
        for (int a = 0; a < kinds.Count; a++)
        {
            for (int b = a + 1; b < kinds.Count; b++)
            {
                shares.Add(($"{kinds[a]}/{kinds[b]}", DifferingShare(adults[a], adults[b])));
            }
        }

        (string closest, float least) = shares.MinBy(s => s.Share);
        Assert.True(least >= 0.15f, string.Create(CultureInfo.InvariantCulture, $"{closest} differ in only {least:P0} of their pixels"));
        // The middle of the sorted shares, index 85 of 171 for 19 kinds, so a few close pairs
        // cannot pull it down.
        float typical = shares.Select(s => s.Share).Order().ElementAt(shares.Count / 2);
        Assert.True(typical > 0.5f, string.Create(CultureInfo.InvariantCulture, $"two kinds' adults typically differ in only {typical:P0} of their pixels"));

        // The egg, the newborn and the adult of a kind are three different pictures.
        for (int col = 0; col < kinds.Count; col++)
        {
            Assert.True(DifferingShare(CellPixels(pixels, col, 0), CellPixels(pixels, col, 1)) > 0.5f, kinds[col] + "'s egg looks like its newborn");
            Assert.True(DifferingShare(CellPixels(pixels, col, 1), CellPixels(pixels, col, 2)) > 0.3f, kinds[col] + "'s newborn looks like its adult");
        }
    }

    public static TheoryData<PetForm, string> Moves => new()
    {
        { PetForm.Adult, "idle" },
        { PetForm.Adult, "walk_left" },
        { PetForm.Adult, "lay" },
        { PetForm.Adult, "in_the_air" },
        { PetForm.Adult, "squat" },
        { PetForm.Newborn, "idle" },
        { PetForm.Newborn, "eat" },
        { PetForm.Newborn, "sleep" },
        { PetForm.Egg, "idle" },
        { PetForm.Egg, "hatch" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void APlayingAnimationChangesThePetsPixelsFromFrameToFrame(PetForm form, string animation)
    {
        Camera();
        Pet(AnimalTypes.puppy, form, 9, 1, animation);
        game.Step(1, 1f / 60f);
        Color32[] first = CellPixels(FrameRasterizer.RenderScreen().GetPixels32(), 9, 1);
        int most = 0;
        for (int i = 0; i < 8; i++)
        {
            game.Step(9, 1f / 60f);
            Color32[] later = CellPixels(FrameRasterizer.RenderScreen().GetPixels32(), 9, 1);
            // Eight samples nine frames apart span 1.2 seconds. The largest change counts, because
            // a loop may be back near its first pose at one of the samples.
            most = Math.Max(most, Enumerable.Range(0, first.Length).Count(p => Differ(first[p], later[p])));
        }

        Assert.True(most > 150, $"{animation} of the {form} changes at most {most} pixels");
    }

    [Fact]
    public void ASleepingPetClosesItsEyesAndAnAwakeOneOpensThem()
    {
        SkeletonData data = PetSkeleton.Build(PetForm.Adult);
        var skeleton = new Skeleton(data);
        skeleton.SetSkin(nameof(AnimalTypes.cat));
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(new AnimationStateData(data));
        state.SetAnimation(0, "lay", true);
        state.Update(0.5f);
        state.Apply(skeleton);
        Assert.Equal("eyes_closed", skeleton.FindSlot(PetSkeleton.EyesSlot)!.Attachment?.Name);
        // The slots are not reset in between, so applying the walk has to bring the open eyes back
        // by itself.
        state.SetAnimation(0, "walk_left", true);
        state.Update(0.5f);
        state.Apply(skeleton);
        Assert.Equal("eyes", skeleton.FindSlot(PetSkeleton.EyesSlot)!.Attachment?.Name);
    }

    private void Camera()
    {
        // The type is spelled out in full because the bare name means this method here.
        var cameraObject = new SceneObject("Camera") { Tag = Engine.Cameras.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height in units: 720 / 100 / 2 = 3.6. One unit then covers 100 pixels,
        // which Pet relies on.
        camera.OrthographicSize = Row * 3 / PixelsPerUnit / 2f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
    }

    // A pet standing on the floor of its cell: columns from the left, rows from the top.
    private static void Pet(AnimalTypes kind, PetForm form, int col, int row, string animation)
    {
        var pet = new SceneObject(kind + "-" + form);
        float width = Cell * 19 / PixelsPerUnit, height = Row * 3 / PixelsPerUnit;
        // The origin is the middle of the screen. Row 0 gives y = 3.6 - 2.4 + 0.2 = 1.4: the
        // cell's lower edge is at 1.2, and the 0.2 lifts the pet 20 pixels above it.
        pet.Transform.Position = new Vector3((col + 0.5f) * Cell / PixelsPerUnit - width / 2f, height / 2f - (row + 1) * Row / PixelsPerUnit + 0.2f, 0f);
        SkeletonAnimation skeleton = pet.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = PetSkeleton.CreateAsset(form);
        skeleton.InitialSkinName = kind.ToString();
        skeleton.AnimationName = animation;
        skeleton.Loop = true;
        skeleton.Initialize(overwrite: true);
    }

    private static Color32[] CellPixels(Color32[] screen, int col, int row)
    {
        // Pixel rows run from the bottom of the screen up, so top is the cell's lowest line: 480
        // for row 0 and 0 for row 2.
        int width = Cell * 19, top = Row * 3 - (row + 1) * Row;
        var cell = new Color32[Cell * Row];
        for (int y = 0; y < Row; y++)
        {
            Array.Copy(screen, (top + y) * width + col * Cell, cell, y * Cell, Cell);
        }

        return cell;
    }

    /// <summary>
    /// A colour within 5 of the backdrop in red, green and blue counts as background, even where a
    /// pet is painted so.
    /// </summary>
    private static bool IsBackdrop(Color32 c)
    {
        Color32 b = Backdrop.ToColor32();
        return Math.Abs(c.R - b.R) < 6 && Math.Abs(c.G - b.G) < 6 && Math.Abs(c.B - b.B) < 6;
    }

    /// <summary>
    /// The largest difference in one channel decides: 41 in red alone is enough, 40 in all three is
    /// not.
    /// </summary>
    private static bool Differ(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 40;

    // Of the pixels either picture covers, the share whose colour differs plainly.
    private static float DifferingShare(Color32[] a, Color32[] b)
    {
        int covered = 0, differ = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Shared background is left out, or the empty part of a cell would make small pets
            // look alike.
            if (IsBackdrop(a[i]) && IsBackdrop(b[i]))
            {
                continue;
            }

            covered++;
            differ += Differ(a[i], b[i]) ? 1 : 0;
        }

        // Two empty cells give 0, the same as two equal pictures, so a missing drawing fails the
        // callers' thresholds.
        return covered == 0 ? 0f : differ / (float)covered;
    }

    /// <summary>The test results' artifact folder at the repository's root, made if missing.</summary>
    internal static string ArtifactFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PetHouse.slnx")))
        {
            dir = dir.Parent;
        }

        // dir is null when no parent folder holds the solution file; the artifacts then go under
        // the temp folder.
        string folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), ".test-results", "artifacts");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
