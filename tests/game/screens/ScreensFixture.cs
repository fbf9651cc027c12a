/*
 * Gives the screen tests a headless engine with known starting conditions, and builders for the
 * objects they need. The constructor replaces shared static state, the settings store and the
 * random seed, before it creates the host, so nothing starts from an earlier test's values. A test
 * then adds what it wants: RealScreens for the managers with a playable level sequence, or
 * Catalogue for a store without screens. Time moves when Step or the host's own run methods are
 * called.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

/// <summary>A fresh headless engine with an empty scene and an in-memory settings store.</summary>
public sealed class ScreensFixture : IDisposable
{
    public ScreensFixture()
    {
        Log.ToConsole = false;
        SettingsStore.Current = new SettingsStore();
        // A fixed seed makes random picks, such as what a chest holds, come out the same on each
        // run.
        GameRandom.SetSeed(1234);
        Host = new HeadlessHost();
        Engine.Scenes.Register("Empty", () => { });
        Engine.Scenes.Register("Other", () => { });
        Engine.Scenes.LoadNow("Empty");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Needs a PlayerProgress in the scene, such as the one RealScreens adds; without an instance
    /// the read throws.
    /// </summary>
    public PlayerStats Stats => PlayerProgress.Instance!.PlayerStats!;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>
    /// The long-lived managers and the real screens of a first scene, with a one-level sequence of
    /// "Level A" (10 points; gifts at 20 and 30 points, 150 and 300 money) built by <paramref name="level"/>.
    /// </summary>
    public GameScreens RealScreens(Action? level = null)
    {
        // Registering just stores the builder. The caller's callback runs when the level is
        // loaded, so what it creates does not exist when RealScreens returns.
        Engine.Scenes.Register("Level A", () =>
        {
            new SceneObject("Level").AddComponent<InLevelPlayerStats>();
            level?.Invoke();
        });
        var managers = new SceneObject("Managers");
        // The managers are made in the empty scene and must outlast it, or loading "Level A" would
        // take them away.
        SceneObject.DontDestroyOnLoad(managers);
        managers.AddComponent<PlayerProgress>();
        managers.AddComponent<ItemsManager>();
        managers.AddComponent<WinLoseController>();
        SceneLoader loader = managers.AddComponent<SceneLoader>();
        loader.Configure([new LevelsDay { Levels = [new LevelInfo { LevelName = "Level A", levelScores = 10 }] }]);
        loader.ChestTable = [new ProgressChestReward { ScoreToOpen = 20, MoneyReward = 150 }, new ProgressChestReward { ScoreToOpen = 30, MoneyReward = 300 }];
        return managers.AddComponent<GameScreens>();
    }

    /// <summary>A catalogue with the default items plus the given locked store items, on an object of its own.</summary>
    public ItemsManager Catalogue(int lockedSkins = 2, int lockedDrills = 1, int lockedAccessories = 1, int chestSkins = 1)
    {
        // The owned default goes first in each store list and the locked items after it. With the
        // default counts that makes 3 skins, 2 drills, 2 accessories and 1 chest skin.
        var items = new SceneObject("Catalogue").AddComponent<ItemsManager>();
        items.StoreSkins.Add(Item("SM_Chr_Builder_HighVis_01", StoredItemType.Skin, owned: true));
        for (int i = 0; i < lockedSkins; i++)
        {
            items.StoreSkins.Add(Item($"Skin{i}", StoredItemType.Skin));
        }
        items.StoreDrills.Add(Item("SM_Tool_Drill_01", StoredItemType.Drill, owned: true));
        for (int i = 0; i < lockedDrills; i++)
        {
            items.StoreDrills.Add(Item($"Drill{i}", StoredItemType.Drill));
        }
        items.StoreAccessories.Add(Item("Empty", StoredItemType.Accessory, owned: true));
        for (int i = 0; i < lockedAccessories; i++)
        {
            items.StoreAccessories.Add(Item($"Hat{i}", StoredItemType.Accessory));
        }
        for (int i = 0; i < chestSkins; i++)
        {
            items.ChestSkins.Add(Item($"ChestSkin{i}", StoredItemType.Skin));
        }
        return items;
    }

    /// <summary>
    /// Item and icon are templates, not live scene objects, and the icon's name is the item's with
    /// "Icon" added. An item starts locked unless owned is set.
    /// </summary>
    public static StoredItem Item(string name, StoredItemType type, bool owned = false) => new()
    {
        Item = SceneObject.CreateTemplate(name),
        ItemIcon = SceneObject.CreateTemplate(name + "Icon"),
        Type = type,
        isPurchased = owned,
    };

    public void Dispose() => Host.Dispose();
}
