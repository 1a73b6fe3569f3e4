using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Hints;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.House.Hints;

public sealed class HintBubbleTests
{
    private sealed record Bubble(PopupMatchingHint Hint, HintData Row, Sprite Egg2);

    // One row: cat + puppy make a dragon; the puppy parent may be missing. The bubble has had a second to show.
    private static Bubble ShownBubble(TestHouse house, bool puppyHere, Machine? machineOut = null)
    {
        PopupMatchingHint? hint = null;
        var sprites = Enumerable.Range(0, 5).Select(_ => Sprite.FromTexture(new Texture2D(2, 2))).ToArray();
        var row = new HintData
        {
            type1 = AnimalTypes.cat,
            type2 = AnimalTypes.puppy,
            result = AnimalTypes.dragon,
            animal1Visual = sprites[0],
            animal2Visual = sprites[1],
            animal1EggVisual = sprites[2],
            animal2EggVisual = sprites[3],
            resultVisual = sprites[4],
        };
        house.Load(h =>
        {
            Pet(h.World, AnimalTypes.cat);
            if (puppyHere)
            {
                Pet(h.World, AnimalTypes.puppy);
            }

            hint = new SceneObject("Hint").AddComponent<PopupMatchingHint>();
            var picture = new SceneObject("Picture", hint.SceneObject).AddComponent<MatchingHintObject>();
            picture.animal1 = new SceneObject("A1", picture.SceneObject).AddComponent<SpriteRenderer>();
            picture.animal2 = new SceneObject("A2", picture.SceneObject).AddComponent<SpriteRenderer>();
            picture.result = new SceneObject("R", picture.SceneObject).AddComponent<SpriteRenderer>();
            hint.hintObject = picture;
            hint.hintData = [row];
        });
        house.StepSeconds(1f);
        return new Bubble(hint!, row, sprites[3]);
    }

    private static void Pet(World world, AnimalTypes kind)
    {
        var pet = new SceneObject(kind.ToString(), world.gameParent).AddComponent<AnimalBehaviour>();
        var data = new AnimalData();
        data.Init(kind, AnimalLifeTypes.Adult);
        pet.Init(data);
        world.animals.Add(pet);
    }

    [Fact]
    public void BothParentsGrownShowAFullHintThatStays()
    {
        using var house = TestHouse.Booted();
        Bubble b = ShownBubble(house, puppyHere: true);

        Assert.Equal(PopupState.Active, b.Hint.state);
        Assert.Equal(PopupType.Hint, b.Hint.popupType);
        Assert.True(b.Hint.CanMatch());
        Assert.Same(b.Row.animal2Visual, b.Hint.hintObject!.animal2!.Sprite);
        Assert.Equal(PopupMatchingHint.animalScale, b.Hint.hintObject.animal2.Transform.LocalScale.X);

        house.StepSeconds(15f);
        Assert.Equal(PopupState.Active, b.Hint.state);
    }

    [Fact]
    public void AMissingParentIsDrawnAsAnEggAndTheOptionalHintGoesAfterTenSeconds()
    {
        using var house = TestHouse.Booted();
        Bubble b = ShownBubble(house, puppyHere: false);

        Assert.Equal(PopupState.Active, b.Hint.state);
        Assert.Equal(PopupType.OptionalHint, b.Hint.popupType);
        Assert.False(b.Hint.CanMatch());
        Assert.True(b.Hint.CanMatchOptional());
        Assert.True(b.Hint.CanShowOptionalHint());
        Assert.Same(b.Egg2, b.Hint.hintObject!.animal2!.Sprite);
        Assert.Equal(PopupMatchingHint.eggScale, b.Hint.hintObject.animal2.Transform.LocalScale.X);

        // A full-hint request leaves a shown optional hint alone; an optional request restarts its time.
        house.StepSeconds(8f);
        b.Hint.TryShowHint();
        b.Hint.TryShowOptionalHint();
        house.StepSeconds(8f);
        Assert.Equal(PopupState.Active, b.Hint.state);
        house.StepSeconds(3f);
        Assert.Equal(PopupState.Inactive, b.Hint.state);
        Assert.True(b.Hint.Transform.LocalScale.X <= 0.01f);
    }

    [Fact]
    public void AfterAMatchTheBubbleKeepsQuietForTenSecondsThenHintsAgain()
    {
        using var house = TestHouse.Booted();
        Bubble b = ShownBubble(house, puppyHere: true);
        b.Hint.Hide();
        b.Hint.BeginCoolDown();
        b.Hint.TryShowHint();
        Assert.Equal(PopupState.CoolDown, b.Hint.state);
        Assert.False(b.Hint.CanShowOptionalHint());

        house.StepSeconds(9.5f);
        Assert.Equal(PopupState.CoolDown, b.Hint.state);
        house.StepSeconds(1f);
        Assert.Equal(PopupState.Active, b.Hint.state);
        Assert.Equal(PopupType.Hint, b.Hint.popupType);
    }

    [Fact]
    public void WithNoKindLeftToMakeTheBubbleHides()
    {
        using var house = TestHouse.Booted();
        Bubble b = ShownBubble(house, puppyHere: true);
        Pet(house.World, AnimalTypes.dragon);
        b.Hint.Hide();
        b.Hint.TryShowHint();
        house.StepSeconds(1f);

        Assert.Equal(PopupState.Inactive, b.Hint.state);
        Assert.False(b.Hint.CanMatch());
        Assert.False(b.Hint.CanMatchOptional());
    }
}
