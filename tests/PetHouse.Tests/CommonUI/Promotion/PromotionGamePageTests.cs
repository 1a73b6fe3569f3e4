/*
 * Checks what closing the partner game page does, depending on whether every listed icon has
 * loaded. The constructor builds a scene with a PromotionItemManager, Serve publishes a partner
 * list through the fixture, and OpenPage assembles the page's object tree and points it at that
 * list. The test pumps until rows and icon downloads reach the expected counts, and only then
 * closes the page.
 */
using System.Text;
using Engine.Core;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class PromotionGamePageTests : IDisposable
{
    private readonly PromoteFixture f = new();
    private PromotionItemManager manager = null!;

    public PromotionGamePageTests()
    {
        f.Harness.BuildScene("Partner", _ =>
        {
            manager = new SceneObject("Promotion").AddComponent<PromotionItemManager>();
            manager.url = f.Promotion.FileUrl("none.json");
        });
        f.Harness.Step(1, TestFrame.Time);
    }

    public void Dispose() => f.Dispose();

    private PromotionGameUI OpenPage(string listFile)
    {
        SceneObject root;
        var page = new SceneObject("PromotionGame", null, new RectTransform());
        SceneObject content = Path(page, "Scroll View/Viewport/Content");
        SceneObject row = new("ItemPrefab", content, new RectTransform());
        var item = row.AddComponent<PromotionGameItem>();
        item.rawImage = new SceneObject("Icon", row, new RectTransform()).AddComponent<RawImage>();
        item.rawImage.SceneObject.AddComponent<Button>();
        row.SetActive(false);
        Path(page, "BtnClose").AddComponent<Button>();
        root = page;
        // Added once the children exist: the test later reads _listRoot and _btnClose, which
        // nothing here assigns, so the component has to find them itself. The url is set after the
        // add and so must not be needed during it.
        PromotionGameUI ui = root.AddComponent<PromotionGameUI>();
        ui.url = f.Promotion.FileUrl(listFile);
        return ui;
    }

    private static SceneObject Path(SceneObject root, string path)
    {
        SceneObject at = root;
        foreach (string name in path.Split('/'))
        {
            at = at.Transform.Find(name)?.SceneObject ?? new SceneObject(name, at, new RectTransform());
        }

        return at;
    }

    private void Serve(string file, params string[] pictures)
    {
        f.Promotion.Files[file] = Encoding.UTF8.GetBytes(f.Promotion.PartnerListOf(pictures.Select(p => (p, p, "mini." + p)).ToArray()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingBeforeEveryIconHasLoadedRemovesThePageAndAfterOnlyHidesIt(bool allLoad)
    {
        Serve("list.json", "fruit", allLoad ? "sea" : "gone");
        // An empty picture does not count as a downloaded icon, so with fruit and gone
        // DownloadIconCount stays at 1 and closing removes the page.
        f.Promotion.Files["mini_gone.png"] = [];
        PromotionGameUI page = OpenPage("list.json");
        // Three children are the inactive ItemPrefab template plus one row for each of the two
        // listed games.
        Assert.True(f.Pump(() => page._listRoot!.ChildCount == 3 && manager.DownloadIconCount == (allLoad ? 2 : 1)));
        f.Harness.StepSeconds(2.5f, TestFrame.Time);
        Assert.True(page._btnClose!.SceneObject.ActiveSelf);

        page.OnClickClose();
        f.Harness.Step(1, TestFrame.Time);
        Assert.Equal(allLoad, EngineObject.IsAlive(page));
        if (!allLoad)
        {
            Assert.Null(PromotionGameUI.Instance);
            return;
        }

        Assert.False(page.SceneObject.ActiveSelf);
        PromotionGameUI.Open();
        Assert.True(page.SceneObject.ActiveSelf);
        // Reopening restarts the wait for the close button, which must be back within 2.1 s.
        Assert.False(page._btnClose.SceneObject.ActiveSelf);
        f.Harness.StepSeconds(2.1f, TestFrame.Time);
        Assert.True(page._btnClose.SceneObject.ActiveSelf);
    }
}
