using Engine.Testing;
using PetHouse.Game.House;
using Xunit;

namespace PetHouse.Tests;

/// <summary>
/// The game's rooms use each other one way only (see docs/ARCHITECTURE.md). A reference that runs
/// the other way is a fault no behaviour test sees: it ties a lower room to a higher one, so the
/// lower one can no longer be built, tested or read on its own.
/// </summary>
public sealed class RoomDirectionTests
{
    /// <summary>Each room and the rooms it may use.</summary>
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["Framework"] = [],
        ["Content"] = ["Framework"],
        ["CommonUI"] = ["Framework", "Content"],
        ["Infrastructure"] = ["Framework", "Content", "CommonUI"],
        ["Services"] = ["Framework", "Content", "CommonUI", "Infrastructure"],
        ["House"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services"],
        ["Toys"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services", "House"],
        ["Minigames"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services", "House"],
        ["Dressup"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services", "House"],
        ["DevTools"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services", "House", "Toys", "Minigames", "Dressup"],
        ["Scripting"] = ["Framework", "Content", "CommonUI", "Infrastructure", "Services", "House", "Toys", "Minigames", "Dressup", "DevTools"],
    };

    /// <summary>Rooms by namespace prefix; the longest prefix wins. Names fixed from outside sit with the room whose folder holds them.</summary>
    private static readonly (string Prefix, string Room)[] Namespaces =
    [
        ("PetHouse.Framework", "Framework"), ("KRLibraryEngynUGUI", "Framework"), ("json", "Framework"), ("Vorlix.MODULE", "Framework"),
        ("KRFramework", "Framework"), ("EngynToolKit", "Framework"), ("PavexaMain", "Framework"), ("", "Framework"),
        ("PetHouse.Content", "Content"), ("AssetBundlePacker", "Content"),
        ("PetHouse.CommonUI", "CommonUI"),
        ("PetHouse.Game.Infrastructure", "Infrastructure"), ("Quoxabee", "Infrastructure"),
        ("PetHouse.Services", "Services"),
        ("PetHouse.Game.House", "House"),
        ("PetHouse.Game.Toys", "Toys"),
        ("PetHouse.Game.Minigames", "Minigames"),
        ("PetHouse.Game.Dressup", "Dressup"),
        ("PetHouse.DevTools", "DevTools"),
        ("PetHouse.Scripting", "Scripting"),
    ];

    /// <summary>The start-up: the one type that sees every room, because it wires them together.</summary>
    private const string StartUp = "PetHouse.Game.Infrastructure.ApplicationScene";

    /// <summary>The wanted upward references: a type and the higher room it may name, with the reason.</summary>
    private static readonly Dictionary<(string From, string To), string> Allowed = new()
    {
        // The touch router and its targets hand each finger to the house object under it.
        [("PetHouse.Game.Infrastructure.Touches.InputManager", "House")] = "routes touches to the room and its camera drag",
        [("PetHouse.Game.Infrastructure.Touches.InputBlockers", "House")] = "the house's windows block touches",
        [("PetHouse.Game.Infrastructure.Touches.Touchable", "House")] = "a touch target acts on its house object",
        [("PetHouse.Game.Infrastructure.Touches.NavBtn", "House")] = "moves the house camera",
        [("PetHouse.Game.Infrastructure.Touches.HoverFeedback", "House")] = "scales with the room's depth",
        [("PetHouse.Game.Infrastructure.Touches.ButtonMachineStart", "House")] = "starts the breeding machine",
        [("Quoxabee.PublisherServices", "Services")] = "its defaults are the publisher's services",
        [("PetHouse.Framework.CrossPromotion", "CommonUI")] = "the bridge's promotion service starts the promotion manager",
        [("PetHouse.Framework.FrameworkResources", "Content")] = "framework loads go through the content manager",
        [("PetHouse.CommonUI.Promotion.PromoteManager", "DevTools")] = "the hidden log switch turns its log on",
        [("PetHouse.Framework.EngynGameLauncher", "Content")] = "the container launcher brings the bundle managers and hot-fix packages up",
        [("PetHouse.Framework.EngynGameLauncher", "CommonUI")] = "the container launcher turns the promotion log on",
        [("PetHouse.Framework.EngynGameLauncher", "DevTools")] = "the container launcher makes the log and console switches",
    };

    [Fact]
    public void NoRoomUsesARoomAboveIt()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in typeof(World).Assembly.GetTypes())
        {
            string from = RoomOf(type);
            foreach ((string where, Type used) in TypeReferences.Of(type))
            {
                if (used.Assembly != type.Assembly)
                {
                    continue;
                }

                string to = RoomOf(used);
                string name = Outer(type).FullName!;
                if (to != from && !MayUse[from].Contains(to) && name != StartUp && !Allowed.ContainsKey((name, to)))
                {
                    wrong.Add($"{from} -> {to}: {name} names {Outer(used).FullName} ({where})");
                }
            }
        }

        Assert.True(wrong.Count == 0, "References that run the wrong way:\n" + string.Join("\n", wrong));
    }

    /// <summary>What one toy family may name of another, with the reason; the shared toy types at the top of `Game/Toys` are for every family.</summary>
    private static readonly Dictionary<(string From, string To), string> ToyFamilyLinks = new()
    {
        [("Seasonal", "Rides")] = "the Christmas gift brings out the toy car",
    };

    // A family that names another cannot be read or moved on its own, and the shared top must name none.
    [Fact]
    public void ToyFamiliesNameOnlyTheSharedToysAndTheirListedLinks()
    {
        const string toys = "PetHouse.Game.Toys";
        static string? FamilyOf(Type type) =>
            type.Namespace == toys ? "" : type.Namespace?.StartsWith(toys + ".", StringComparison.Ordinal) == true ? type.Namespace[(toys.Length + 1)..].Split('.')[0] : null;

        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<(string, string)>();
        foreach (Type type in typeof(World).Assembly.GetTypes())
        {
            if (FamilyOf(type) is not { } from)
            {
                continue;
            }

            foreach ((string where, Type target) in TypeReferences.Of(type))
            {
                if (FamilyOf(target) is not { Length: > 0 } to || to == from)
                {
                    continue;
                }

                used.Add((from, to));
                if (!ToyFamilyLinks.ContainsKey((from, to)))
                {
                    wrong.Add($"{(from.Length == 0 ? "the shared toys" : from)} -> {to}: {Outer(type).FullName} names {Outer(target).FullName} ({where})");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Toy families that reach into another:\n" + string.Join("\n", wrong));
        Assert.True(ToyFamilyLinks.Keys.All(used.Contains), "listed links nothing uses any more: " + string.Join(", ", ToyFamilyLinks.Keys.Where(k => !used.Contains(k))));
    }

    [Fact]
    public void EveryNamedExceptionIsStillUsed()
    {
        var used = new HashSet<(string, string)>();
        foreach (Type type in typeof(World).Assembly.GetTypes())
        {
            foreach ((_, Type target) in TypeReferences.Of(type))
            {
                if (target.Assembly == type.Assembly)
                {
                    used.Add((Outer(type).FullName!, RoomOf(target)));
                }
            }
        }

        Assert.True(Allowed.Keys.All(used.Contains), "named exceptions nothing uses any more: " + string.Join(", ", Allowed.Keys.Where(k => !used.Contains(k))));
    }

    /// <summary>Ports filled inside the house itself, kept as ports because tests stand in for them, with the reason.</summary>
    private static readonly Dictionary<string, string> FilledInHouse = new()
    {
        ["IPetDropTarget"] = "the drop tests offer fake toy and bed colliders",
        ["ITouchableDropTarget"] = "the drop tests offer a fake touch target",
        ["IHouseFiveStarRate"] = "the rate-us tests watch a fake widget",
    };

    /// <summary>
    /// A port with no implementer leaves the house's side of it dead; one filled only inside the
    /// house needs no port unless a test stands in for it.
    /// </summary>
    [Fact]
    public void EveryPortIsFilledByAHigherRoom()
    {
        Type[] types = typeof(World).Assembly.GetTypes();
        Type[] ports = [.. types.Where(t => t.IsInterface && t.Namespace == "PetHouse.Game.House.Ports")];
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type port in ports)
        {
            string[] rooms = [.. types.Where(t => !t.IsInterface && port.IsAssignableFrom(t)).Select(RoomOf).Distinct()];
            bool listed = FilledInHouse.ContainsKey(port.Name);
            if (rooms.Length == 0)
            {
                wrong.Add(port.Name + ": nothing fills it");
            }
            else if (listed == rooms.Any(room => room != "House"))
            {
                wrong.Add(port.Name + (listed ? ": listed as filled in the house, but a higher room fills it" : ": only the house fills it"));
            }
        }

        wrong.UnionWith(FilledInHouse.Keys.Where(name => !ports.Any(p => p.Name == name)).Select(name => name + ": listed but gone"));
        Assert.True(wrong.Count == 0, "Ports out of place:\n" + string.Join("\n", wrong));
    }

    private static string RoomOf(Type type)
    {
        string ns = type.Namespace ?? "";
        string room = "Framework";
        int best = -1;
        foreach ((string prefix, string r) in Namespaces)
        {
            bool match = prefix.Length == 0 ? ns.Length == 0 : ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal);
            if (match && prefix.Length > best)
            {
                best = prefix.Length;
                room = r;
            }
        }

        Assert.True(best >= 0, "no room for namespace " + ns);
        return room;
    }

    // Compiler-made closures and state machines count as the type that wrote them.
    private static Type Outer(Type type)
    {
        while (type.DeclaringType is not null && (type.Name.Contains('<', StringComparison.Ordinal) || type.DeclaringType.Name.Contains('<', StringComparison.Ordinal)))
        {
            type = type.DeclaringType;
        }

        return type;
    }
}
