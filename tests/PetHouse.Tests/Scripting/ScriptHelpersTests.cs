/*
 * Checks the C# helpers that scripts call, using real engine objects in an empty scene. The
 * promise adapters get promises that are already settled, so their callbacks have run by the time
 * the call returns and can be asserted at once. The routine runner needs game time instead, which
 * the tests advance in fixed steps. xUnit creates the class anew for each test, so no engine state
 * is shared through the field.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Testing;
using PetHouse.Content;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>What scripts lean on: the promise adapters, the waiting runner and the checks for nothing.</summary>
public sealed class ScriptHelpersTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public ScriptHelpersTests() => game.BuildScene("Empty", _ => { });

    public void Dispose() => game.Dispose();

    [Fact]
    public void AnAdapterHandsOnTheObjectInItsFormOrReportsWhatDidNotFit()
    {
        var picture = new Texture2D(2, 2, "picture");
        var holder = new SceneObject("Holder");
        var parent = new SceneObject("Parent");

        Texture2D? texture = null;
        PromiseEngyn fitted = Promise<EngineObject>.Resolved(picture).ToTexture(t => texture = t);
        Assert.Same(picture, texture);
        Assert.Equal(PromiseState.Resolved, fitted.State);

        // ToTexture is the strict adapter: a misfit rejects the promise and skips the callback.
        // The message is compared whole, spelling included.
        PromiseEngyn refused = Promise<EngineObject>.Resolved(holder).ToTexture(_ => Assert.Fail("a scene object is no texture"));
        Assert.Equal(PromiseState.Rejected, refused.State);
        Assert.Equal("vlaue is " + holder, refused.Error!.Message);

        // The other adapters go on with the object itself, fitting or not.
        Transform? transform = null;
        Assert.Same(holder, Promise<EngineObject>.Resolved(holder).ToTransform(t => transform = t).Value);
        Assert.Same(holder.Transform, transform);
        // The callback gets the new copy, placed under the given parent, while the promise still
        // carries the object that was copied.
        SceneObject? copy = null;
        Assert.Same(holder, Promise<EngineObject>.Resolved(holder).ToSceneObjectInstantiate(c => copy = c, parent.Transform).Value);
        Assert.NotSame(holder, copy);
        Assert.Same(parent.Transform, copy!.Transform.Parent);
        // A missing behaviour is no failure here: the callback is skipped, yet the promise stays
        // resolved with the holder.
        PromiseEngyn noBehaviour = Promise<EngineObject>.Resolved(holder).ToLuaBehaviour(_ => Assert.Fail("the holder has no behaviour"));
        Assert.Equal(PromiseState.Resolved, noBehaviour.State);
        Assert.Same(holder, noBehaviour.Value);
        PromiseEngyn notAnObject = Promise<EngineObject>.Resolved(picture).ToSceneObject(_ => Assert.Fail("a texture is no scene object"));
        Assert.Same(picture, notAnObject.Value);

        // A rejection passes through untouched.
        PromiseEngyn failed = Promise<EngineObject>.Rejected(new InvalidOperationException("not loaded")).ToSceneObject(_ => Assert.Fail("nothing loaded"));
        Assert.Equal("not loaded", failed.Error!.Message);
    }

    [Fact]
    public void TheRunnerCallsBackOnlyAfterWhatItWaitsOnHasEnded()
    {
        ScriptRoutineRunner runner = new SceneObject("Runner").AddComponent<ScriptRoutineRunner>();
        var order = new List<string>();
        IEnumerator Nested()
        {
            order.Add("nested start");
            yield return new WaitForSeconds(0.5f);
            order.Add("nested end");
        }

        // Both waits start together. After 0.25 s the nested routine has begun but its 0.5 s wait
        // is still open; by 1.25 s that wait and the 1 s wait are over, in that order.
        runner.YieldAndCallback(Nested(), () => order.Add("callback"));
        runner.YieldAndCallback(new WaitForSeconds(1f), () => order.Add("after a second"));
        game.StepSeconds(0.25f, 0.05f);
        Assert.Equal(["nested start"], order);
        game.StepSeconds(1f, 0.05f);

        Assert.Equal(["nested start", "nested end", "callback", "after a second"], order);
    }

    [Fact]
    public void ADestroyedObjectCountsAsNothingAndOnlyTexturesFillTheArray()
    {
        var gone = new SceneObject("Gone");
        var picture = new Texture2D(1, 1, "p");
        // Destroying the object leaves the C# reference non-null, so a plain null test would miss
        // it; IsNull must report it as nothing all the same.
        EngineObject.DestroyImmediate(gone);

        Assert.True(((object?)null).IsNull());
        Assert.True(gone.IsNull());
        Assert.False(picture.IsNull());
        Assert.False("text".IsNull());
        // An item that is no texture leaves null in its slot instead of being dropped, so
        // positions still match the input.
        Assert.Equal([picture, null, null], LuaExtensions.ToTextureArray([picture, "text", null]));
        Assert.Empty(LuaExtensions.ToTextureArray(null));
    }
}
