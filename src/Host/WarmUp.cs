using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Host;

/// <summary>
/// What the first visit to each scene would otherwise do on the engine thread, done on spare cores
/// once the first picture is out: the game's methods made ready to run (compiled where no ahead-of-time code
/// exists, bound where it does), and the first uses of the serializer the saves and the page's
/// messages go through, of the saved times' parsing and of the text the labels are drawn in. None of it touches the engine's
/// objects, so the engine thread only finds the work done, or waits for one method's compile.
/// </summary>
internal static class WarmUp
{
    // The scene builders first: they run at the first scene change.
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(SceneData.GameScenes).Assembly,
        typeof(PetHouse.Game.House.World).Assembly,
        typeof(Engine.Hosting.EngineRuntime).Assembly,
        typeof(GameHost).Assembly,
    ];

    public static void Start() => _ = Task.Run(Run);

    private static void Run()
    {
        try
        {
            FirstUses();
        }
        catch (Exception e)
        {
            Log.Warning($"The start's warm-up of first uses stopped ({e.Message}); the game does them when it needs them");
        }

        // Before the compiling: the title's first frame needs these within the second.
        foreach (Assembly assembly in GameAssemblies)
        {
            try
            {
                Engine.Core.Component.PrepareTypes(assembly);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException)
            {
                Log.Warning($"The start's warm-up passed over the component types of {assembly.GetName().Name} ({e.Message}); each is read at its first object");
            }
        }

        PetHouse.Game.House.World.PrepareCoordinateTexts();

        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        foreach (Assembly assembly in GameAssemblies)
        {
            try
            {
                Prepare(assembly, options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
            {
                Log.Warning($"The start's warm-up passed over {assembly.GetName().Name} ({e.Message}); its methods are compiled when first called");
            }
        }
    }

    private static void FirstUses()
    {
        // The physics step's sorts and tables for the worlds' own types: made by the engine thread,
        // they were a part of the frame that first showed the title.
        Engine.Physics.PhysicsWorld.PrepareCode();
        Engine.Physics2D.PhysicsWorld2D.PrepareCode();

        // The lists go with an entry each, and the rating's answer with its values: the serializer
        // makes the code that reads and writes a member only once it meets one, and the first save
        // and restore of the house, the rating's answer and the promotion's first requests made it
        // on the engine thread.
        _ = Engine.Json.JsonUtility.FromJson<PetHouse.Game.House.Coins.TrashList>(Engine.Json.JsonUtility.ToJson(new PetHouse.Game.House.Coins.TrashList { list = [new(0f, 0f, 0, 0)] }));
        _ = Engine.Json.JsonUtility.FromJson<PetHouse.Game.House.Coins.GiftList>(Engine.Json.JsonUtility.ToJson(new PetHouse.Game.House.Coins.GiftList { list = [new(0f, 0f, 0, 0, "gift")] }));
        _ = Engine.Json.JsonUtility.TryFromJson("{\"ifButtShow\":true,\"buttCloseCountdown\":3}", out PetHouse.CommonUI.Dialogs.FiveStarsRate.RewardModel? _);
        _ = Engine.Json.JsonUtility.ToJson(new PetHouse.CommonUI.Promotion.MoreGameEntryDataRequestModel());
        _ = Engine.Json.JsonUtility.ToJson(new PetHouse.CommonUI.Promotion.InterstitialRequestModel());
        _ = PageMessages.Event(PageMessages.ToPage.Probe, ("a", 1), ("b", 0.5f), ("c", 0.5), ("d", "x"), ("e", true));

        // The saved times are read back in either culture; each builds its parsing tables on first use.
        string now = DateTime.Now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _ = DateTime.TryParse(now, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);
        _ = DateTime.TryParse(now, System.Globalization.CultureInfo.CurrentCulture, System.Globalization.DateTimeStyles.None, out _);
        using var face = SkiaSharp.SKTypeface.FromFamilyName(Engine.Rendering.Font.DefaultFamily);
        using var font = new SkiaSharp.SKFont(face);
        _ = font.MeasureText("Pet House 0123");
    }

    // Straight from the metadata, by handle: no reflection objects are made for the thousands of
    // methods, so the warm-up brings the collector next to no work.
    private static void Prepare(Assembly assembly, ParallelOptions options)
    {
        if (string.IsNullOrEmpty(assembly.Location))
        {
            return;
        }

        var ready = new List<int>();
        using (var pe = new PEReader(File.OpenRead(assembly.Location)))
        {
            MetadataReader metadata = pe.GetMetadataReader();
            foreach (TypeDefinitionHandle typeHandle in metadata.TypeDefinitions)
            {
                TypeDefinition type = metadata.GetTypeDefinition(typeHandle);
                if (IsGeneric(metadata, type))
                {
                    continue;
                }

                foreach (MethodDefinitionHandle methodHandle in type.GetMethods())
                {
                    MethodDefinition method = metadata.GetMethodDefinition(methodHandle);
                    if (method.GetGenericParameters().Count == 0 && method.RelativeVirtualAddress != 0)
                    {
                        ready.Add(MetadataTokens.GetToken(methodHandle));
                    }
                }
            }

            // The generic methods and the methods of generic types the game calls with its own types
            // (a component looked up by type, a list of points): their code is made on first call
            // even where the rest is compiled ahead. Those open in a type parameter are passed over.
            foreach (MemberReferenceHandle referenceHandle in metadata.MemberReferences)
            {
                MemberReference reference = metadata.GetMemberReference(referenceHandle);
                if (reference.GetKind() == MemberReferenceKind.Method && reference.Parent.Kind == HandleKind.TypeSpecification)
                {
                    ready.Add(MetadataTokens.GetToken(referenceHandle));
                }
            }

            int instantiations = metadata.GetTableRowCount(TableIndex.MethodSpec);
            for (int row = 1; row <= instantiations; row++)
            {
                ready.Add(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row)));
            }
        }

        ModuleHandle module = assembly.ManifestModule.ModuleHandle;
        Parallel.ForEach(ready, options, token =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(module.ResolveMethodHandle(token));
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or MissingMethodException or InvalidOperationException or NotSupportedException)
            {
                // Left to be compiled when first called, as it would have been.
            }
        });
    }

    // A type with type parameters of its own or from the type it is nested in.
    private static bool IsGeneric(MetadataReader metadata, TypeDefinition type)
    {
        for (TypeDefinition t = type; ; t = metadata.GetTypeDefinition(t.GetDeclaringType()))
        {
            if (t.GetGenericParameters().Count > 0)
            {
                return true;
            }

            if (t.GetDeclaringType().IsNil)
            {
                return false;
            }
        }
    }
}
