using System.Numerics;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Menu;

/// <summary>A headless app process in the menu or start-up scene, with helpers to reach panels and shop items.</summary>
internal sealed class MenuHost : IDisposable
{
    public readonly GameHost game;
    public HeadlessHost host => game.host;

    public MenuHost(string? dataDir = null) => game = new GameHost(dataDir: dataDir);

    public string activeScene => host.runtime.scenes.activeScene.name;

    public void OpenMenu()
    {
        host.LoadScene(MainMenuSceneBuilder.SceneName);
        host.Step(2);
    }

    /// <summary>Clicks a button by name through hit testing, failing the test when it cannot be reached.</summary>
    public void Click(string name) => Assert.True(host.Click(name), $"'{name}' could not be clicked");

    public void Settle() => host.StepSeconds(MainMenuSceneBuilder.tabMoveDuration + 0.1f);

    /// <summary>Scrolls the design strip holding the item so that it lies in view, then clicks it.</summary>
    /// <summary>The shop item of a design (its picture in the content component carries the same name).</summary>
    public GameObject Item(string key) =>
        host.runtime.scenes.activeScene.AllObjects().Single(o => o.name == key && o.GetComponent<Quorvel.Shop.GameShopItemConfiguration>() != null);

    public void ClickDesign(string key)
    {
        var item = Item(key);
        var content = item.parent!.transform;
        var index = item.parent.children.Where(c => c.activeSelf).ToList().IndexOf(item);
        content.anchoredPosition = new Vector2(10 - index * Quorvel.Shop.ContentManagementSystemMaster.ItemWidth, 0);
        host.Step();
        host.runtime.ui.Layout();
        var centre = item.transform.worldRect.center;
        Assert.Same(item, host.runtime.ui.ControlAt(centre)?.gameObject);
        host.ClickAt(centre);
    }

    public bool Shown(string name) => host.Get(name).activeInHierarchy;

    /// <summary>Answers the purchase question that a press opened: BUY, or CANCEL.</summary>
    public void Answer(bool buy)
    {
        host.Step();
        Assert.True(Shown("PurchaseQuestionPanel"), "no purchase question was asked");
        Click(buy ? "BuyPurchaseButton" : "CancelPurchaseButton");
        host.Step();
    }

    /// <summary>Presses a design and answers BUY to the question.</summary>
    public void BuyDesign(string key)
    {
        ClickDesign(key);
        Answer(buy: true);
    }

    /// <summary>The player state as it is in the save file now.</summary>
    public PlayerData Saved()
    {
        var result = Quorvel.Player.SaveFile.SaveFileStore.Read(LoadPlayerData.FilePath, out var data);
        Assert.Equal(Quorvel.Player.SaveFile.LoadResult.Loaded, result);
        return data!;
    }

    public void Dispose() => game.Dispose();
}
