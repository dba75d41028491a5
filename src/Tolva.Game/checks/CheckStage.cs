using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>What the check scenes share: their data folder and saves, the scene they open, a backdrop under one camera and a coin count.</summary>
static class CheckStage
{
    /// <summary>
    /// Plays on a folder of its own under the temp folder, never on the player's saves: checks that grant and save
    /// use it unless they are told to play on the data folder given. Wiped first when each run must start afresh.
    /// </summary>
    public static void UseScratchFolder(string name, bool wipe = false)
    {
        AppPaths.DataRoot = Path.Combine(Path.GetTempPath(), name);
        if (wipe && Directory.Exists(AppPaths.DataRoot)) Directory.Delete(AppPaths.DataRoot, true);
        Directory.CreateDirectory(AppPaths.DataRoot);
    }

    /// <summary>Loads the saves of the data folder as the game does, finishing a grant a kill left under way.</summary>
    public static void LoadSaves()
    {
        PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
        GameGrant.RecoverPending();
        PlayerPrefs.Reload();
    }

    /// <summary>Registers the check's scene and loads it.</summary>
    public static void Open(string sceneName, Action build)
    {
        GameBoot.DefineSortingLayers();
        var scenes = Runtime.Current.Scenes;
        scenes.Register(sceneName, _ => build());
        scenes.LoadScene(sceneName);
    }

    /// <summary>A camera cleared to the colour and a canvas filled with a vertical gradient of the tint.</summary>
    public static Canvas Backdrop(string canvasName, Color clear, Color tint, out Camera camera, string fillName = "Background")
    {
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 9.6f;
        camera.backgroundColor = clear;
        var canvas = UIBuild.Canvas(null, canvasName, camera);
        var fill = UIBuild.Fill(canvas.transform, fillName).gameObject.AddComponent<Image>();
        fill.sprite = UISprites.VerticalGradient;
        fill.color = tint;
        return canvas;
    }

    /// <summary>The sky backdrop of the home page's stand-ins.</summary>
    public static Canvas Sky(string canvasName, out Camera camera) =>
        Backdrop(canvasName, new Color(0.2f, 0.5f, 0.85f), new Color(0.45f, 0.75f, 1f), out camera);

    /// <summary>A bar at the top with the coin icon; answers the count's label.</summary>
    public static Text CoinBar(Transform parent)
    {
        var bar = UIBuild.Image(parent, "TopBar", new Vector2(0.5f, 1f), new Vector2(460, 110), new Vector2(0, -110), new Color(0.1f, 0.15f, 0.4f, 0.6f), UISprites.RoundedPanel);
        BubbleGameNS.DialogLook.Picture(bar.transform, "Coin", UISprites.Coin, new Vector2(90, 90), new Vector2(-160, 0));
        return UIBuild.Label(bar.transform, "Coins", "0", 64, new Vector2(0.5f, 0.5f), new Vector2(300, 100), new Vector2(40, 0), Color.white);
    }

    /// <summary>Shows the player's coins on the label when they changed; cached texts, so a count that moves makes no string.</summary>
    public static void ShowCoins(Text label, ref int shown)
    {
        int coins = Player.GetCoins();
        if (coins == shown || label == null) return;
        shown = coins;
        label.text = IntToStringStatic.GetString(coins);
    }
}
