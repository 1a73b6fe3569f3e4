/*
 * Builds the football trophy on the house wall: a plaque, a shirt, its signatures and a number
 * label, all under one holder. Build makes the objects, wires each into the FootballTrophies
 * component and at the end hands that component to the world. Child creates and places an object,
 * and Art then gives it a picture at a wanted width by setting its scale, replacing any scale it
 * had.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.Minigames.Football;
using SceneData.Art;
using SceneData.House.Toys;
using SceneData.Minigames.Football;

namespace SceneData.House;

/// <summary>
/// The football shirt on the back wall beside the trophy shelf: a plaque, the shirt of the chosen
/// design with the number of wins, and a signature per win. All of it hides until the first win.
/// </summary>
public static class HouseFootballShirt
{
    public const string Name = "FootballTrophy";
    public const string BaseName = "FootballShirtBase";
    public const string ShirtName = "FootballShirt";
    public const string NumberName = "Label";

    /// <summary>Near the middle of the room, between the trophy shelf and the first picture frame.</summary>
    public static readonly Vector3 Position = new(-1.5f, 3.6f, HouseTuning.TrophyShelfPosition.Z);

    public const float ShirtWidth = 1.2f;

    public static void Build(World world)
    {
        var holder = new SceneObject(Name) { Layer = SceneNames.RoomLayerIndex };
        holder.Transform.Position = Position;
        FootballTrophies trophies = holder.AddComponent<FootballTrophies>();
        trophies.footballTrophyData = FootballShirts.Designs();

        SceneObject plaque = Child(BaseName, holder, new Vector3(0f, 0f, 0.05f));
        Art(plaque, FootballArt.Plaque(), 1.5f, 0);
        trophies.trophyBase = plaque;

        SceneObject shirt = Child(ShirtName, holder, Vector3.Zero);
        trophies.shirtSprite = Art(shirt, FootballArt.Shirt(FootballTrophies.DefaultReward), ShirtWidth, 1);

        // Signatures are measured against FootballShirts.ShirtWidth; this factor brings them down
        // or up to the 1.2 units of the shown shirt, so a signature of 0.42 shows as 0.42 x scale.
        float scale = ShirtWidth / FootballShirts.ShirtWidth;
        // Hangs under the holder and not under the shirt, because Art has already scaled the shirt
        // object and that scale would act on the signatures as well.
        SceneObject signatures = Child("Signatures", holder, new Vector3(0f, 0f, -0.02f));
        signatures.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SignatureHolder signatureHolder = signatures.AddComponent<SignatureHolder>();
        signatureHolder.signatures = Enumerable.Range(0, FootballShirts.SignaturePlaces).Select(i =>
        {
            SceneObject s = Child("Signature" + i.ToString(CultureInfo.InvariantCulture), signatures, Vector3.Zero);
            SignatureData data = s.AddComponent<SignatureData>();
            data.sp = Art(s, FootballArt.Signature(), 0.42f, 3);
            return data;
        }).ToArray();
        signatureHolder.shirt = trophies.shirtSprite;
        trophies.signatureHolder = signatureHolder;

        Text number = HouseMachine.WorldLabel(holder, new Vector2(100f, 70f), 48);
        // The text's parent is moved, not the text itself, so WorldLabel has to return a label
        // that has one.
        number.Transform.Parent!.LocalPosition = new Vector3(0f, 0.02f, -0.1f);
        number.Color = Palette.White;
        trophies.shirtNumber = number;
        world.footballTrophies = trophies;
    }

    private static SceneObject Child(string name, SceneObject parent, Vector3 local)
    {
        var o = new SceneObject(name, parent) { Layer = parent.Layer };
        o.Transform.LocalPosition = local;
        return o;
    }

    private static SpriteRenderer Art(SceneObject owner, Sprite picture, float width, int order)
    {
        SpriteRenderer renderer = owner.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        renderer.SortingOrder = order;
        // A picture 300 pixels wide at 100 pixels per unit is 3 units by nature; asked for at 1.5,
        // it gets a scale of 0.5 on both axes, which keeps its shape.
        float natural = picture.Rect.Width / picture.PixelsPerUnit;
        owner.Transform.LocalScale = new Vector3(width / natural, width / natural, 1f);
        return renderer;
    }
}
