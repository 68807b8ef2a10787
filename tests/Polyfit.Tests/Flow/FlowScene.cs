using Polyfit.Engine;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Tests.Framework;

namespace Polyfit.Tests.Flow;

/// <summary>
/// A headless scene with the save manager, the currency manager and the game manager over a data folder that
/// outlives restarts; <see cref="Restart"/> closes the run and builds the same scene again on the same folder.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    /// <summary>Three one-cell shapes in a row: solution anchors (0,0), (1,0), (2,0).</summary>
    public const string ThreeSingles = "t1,0,False,1,3,2,3,4";

    private readonly Action<GameManager>? configureGame;
    private readonly Action<CurrencyManager>? configureCurrency;
    private readonly Func<List<BundleInfo>> catalogue;

    public FlowScene(
        Func<List<BundleInfo>>? catalogue = null,
        Action<GameManager>? configureGame = null,
        Action<CurrencyManager>? configureCurrency = null,
        int coins = 0)
    {
        this.catalogue = catalogue ?? (() => [Bundle("b", Pack("p", 30))]);
        this.configureGame = configureGame;
        this.configureCurrency = configureCurrency ?? (c => c.currencyInfos = [Coins(coins)]);
        DataPath = TestHost.NewDataPath();
        Build();
    }

    public string DataPath { get; }

    public LogCapture Log { get; } = new();

    public TestHost Test { get; private set; } = null!;

    public HeadlessHost Host => Test.Host;

    public SaveManager Save { get; private set; } = null!;

    public CurrencyManager Currency { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public SceneObject Managers { get; private set; } = null!;

    public string SavePath => Path.Combine(DataPath, "save.txt");

    public static CurrencyManager.CurrencyInfo Coins(int startingAmount, bool popup = false) => new()
    {
        id = "coins",
        startingAmount = startingAmount,
        settings = new CurrencyManager.Settings { showNotEnoughCurrencyPopup = popup, notEnoughCurrencyPopupId = "not_enough" },
    };

    public static BundleInfo Bundle(string name, params PackInfo[] packs) => new() { bundleName = name, packInfos = [.. packs] };

    public static PackInfo Pack(string id, int levels, string text = ThreeSingles, PackUnlockType unlock = PackUnlockType.None, int price = 0)
    {
        var pack = new PackInfo { packId = id, packName = id, unlockType = unlock, unlockCoinsAmount = price };
        for (int i = 0; i < levels; i++)
        {
            pack.levelFiles.Add(LevelTextResource.FromString(id + "_" + i, text));
        }

        return pack;
    }

    /// <summary>The plain JSON of the save file.</summary>
    public string ReadSaveFile() => Utilities.EncryptDecrypt(File.ReadAllText(SavePath), SaveManager.key);

    /// <summary>Writes a plain JSON save file for the next <see cref="Restart"/>.</summary>
    public void WriteSaveFile(string json)
    {
        Directory.CreateDirectory(DataPath);
        File.WriteAllText(SavePath, Utilities.EncryptDecrypt(json, SaveManager.key));
    }

    /// <summary>Ends the run (the save manager writes the file as it is destroyed) and builds the scene again.</summary>
    public void Restart()
    {
        Test.Close();
        Build();
    }

    /// <summary>Ends the run without building again.</summary>
    public void Close() => Test.Close();

    /// <summary>Adds a component to the managers' object before its creation hook runs (the object is rebuilt inactive).</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        T component = obj.AddComponent<T>();
        configure?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    private void Build()
    {
        Test = new TestHost(DataPath);
        Managers = new SceneObject("managers");
        Managers.SetActive(false);
        Save = Managers.AddComponent<SaveManager>();
        Currency = Managers.AddComponent<CurrencyManager>();
        configureCurrency?.Invoke(Currency);
        Game = Managers.AddComponent<GameManager>();
        Game.bundleInfos = catalogue();
        configureGame?.Invoke(Game);
        Managers.SetActive(true);
    }

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
        TestHost.DeleteData(DataPath);
    }
}
