/*
 * Holds the skeleton text that tests of this namespace load, through SkeletonJson.Read or
 * SkeletonDataAsset.FromJson. Their expected numbers are worked out from its bones, sizes and key
 * times, so a changed value here changes what they must expect. SkeletonMaterialTests also cuts
 * and replaces exact pieces of the text, spaces included; a piece reworded here would no longer
 * match and string.Replace would leave it as it was.
 */
namespace Engine.Tests.Skeletal;

/// <summary>A small skeleton in the JSON format: three bones, three slots, two pet skins, three animations.</summary>
internal static class PetSkeleton
{
    /// <summary>
    /// In the setup pose the body bone stands at (0, 1) turned 90 degrees, so the head's x offset
    /// of 2 points up and puts it at (0, 3). The eyes have attachments in the cat and dog skins
    /// only, and the crack slot names none. "hatch" gives no duration, so its last key, 0.75, sets
    /// it.
    /// </summary>
    public const string Json = """
    {
      "name": "pet", "defaultMix": 0,
      "atlas": { "pages": [ { "name": "pet.png", "width": 64, "height": 32, "regions": [
        { "name": "body", "x": 0, "y": 0, "width": 32, "height": 32 },
        { "name": "eyes", "x": 32, "y": 0, "width": 16, "height": 16 },
        { "name": "crack1", "x": 48, "y": 0, "width": 16, "height": 16 } ] } ] },
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 1, "rotation": 90 },
        { "name": "head", "parent": "body", "x": 2 } ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "body" },
        { "name": "eyes", "bone": "head", "attachment": "eyes" },
        { "name": "crack", "bone": "body" } ],
      "skins": {
        "default": { "body": { "body": { "width": 2, "height": 2 } }, "crack": { "crack1": { "region": "crack1", "width": 1, "height": 1 } } },
        "cat": { "eyes": { "eyes": { "width": 1, "height": 0.5 }, "eyes_closed": { "region": "eyes", "width": 1, "height": 0.1 } } },
        "dog": { "eyes": { "eyes": { "width": 1.2, "height": 0.6 }, "eyes_closed": { "region": "eyes", "width": 1.2, "height": 0.1 } } } },
      "events": { "step": { "int": 1 } },
      "animations": {
        "idle": { "duration": 1,
          "bones": { "head": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 20 }, { "time": 1, "angle": 0 } ] } },
          "events": [ { "time": 0.5, "name": "step" } ] },
        "click": { "duration": 0.5,
          "bones": { "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 0, "y": 1 } ],
                               "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.5, "x": 2, "y": 2 } ] } },
          "slots": { "eyes": { "attachment": [ { "time": 0, "name": "eyes_closed" }, { "time": 0.25, "name": "eyes" } ] } } },
        "hatch": { "slots": { "crack": { "attachment": [ { "time": 0.75, "name": "crack1" } ],
                                         "color": [ { "time": 0, "color": "#FF000080" } ] } } }
      }
    }
    """;
}
