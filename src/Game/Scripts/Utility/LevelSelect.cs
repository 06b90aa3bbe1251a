using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>The track list: locked tracks for sale, the medal won on each track, the difficulty choice.</summary>
public class LevelSelect : Script
{
    public Entity? backgroundUI;
    public Entity? carSelectUI;
    public Entity? purchaseUI;
    public Label? TotalScores;
    public Label? purchaseInfo;
    public Dropdown? difficultyLevel;
    public int[] levelPrices = System.Array.Empty<int>();
    public Label?[] levelPriceText = System.Array.Empty<Label?>();
    public Entity?[] levelLocks = System.Array.Empty<Entity?>();
    public Sprite? goldAward, bronzeAward, silverAward, noneAward;
    public Image?[] awardIcons = System.Array.Empty<Image?>();
    public string[] levelNames = System.Array.Empty<string>();
    public int currentSelectedLevel;

    static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
    static bool Unlocked(int track) => Prefs.GetInt("Level" + Index(track)) == 3;
    public static string ScoresText(int points) => "Total Scores : " + points.ToString(CultureInfo.InvariantCulture);

    protected override void StartUp()
    {
        if (purchaseInfo != null) purchaseInfo.Text = "";
        if (TotalScores != null) TotalScores.Text = ScoresText(Prefs.GetInt("TotalScores"));
        difficultyLevel?.SetValueWithoutNotify(Prefs.GetInt("Difficulty Level"));
        for (int i = 0; i < levelPriceText.Length; i++)
        {
            bool open = Unlocked(i);
            if (i < levelLocks.Length) levelLocks[i]?.SetActive(!open);
            var price = levelPriceText[i];
            if (price != null) price.Text = open ? "" : "Price : " + Index(PriceOf(i));
        }
        for (int j = 0; j < awardIcons.Length; j++)
        {
            var icon = awardIcons[j];
            if (icon == null) continue;
            switch (Prefs.GetInt("Award_Level_" + Index(j)))
            {
                case 0: icon.Sprite = goldAward; break;
                case 1: icon.Sprite = bronzeAward; break;
                case 2: icon.Sprite = silverAward; break;
                case 3: icon.Sprite = noneAward; break;
            }
        }
    }

    int PriceOf(int track) => track >= 0 && track < levelPrices.Length ? levelPrices[track] : 0;

    public void SelectLevel(int ID)
    {
        currentSelectedLevel = ID;
        if (Unlocked(ID))
        {
            Prefs.SetInt("LevelID", ID);
            Entity.SetActive(false);
            backgroundUI?.SetActive(false);
            carSelectUI?.SetActive(true);
            purchaseUI?.SetActive(false);
        }
        else
        {
            if (purchaseInfo != null) purchaseInfo.Text = "";
            purchaseUI?.SetActive(true);
        }
    }

    public void BuyLevel()
    {
        int track = currentSelectedLevel;
        // a track already open is never paid for twice
        if (Unlocked(track))
        {
            purchaseUI?.SetActive(false);
            return;
        }
        if (track < 0 || track >= levelPrices.Length)
        {
            Log.Warning($"LevelSelect: track {track} has no price; nothing bought");
            return;
        }
        int price = levelPrices[track];
        int points = Prefs.GetInt("TotalScores");
        if (points < price)
        {
            if (purchaseInfo != null) purchaseInfo.Text = "Not Enough Score";
            return;
        }
        Prefs.SetInt("Level" + Index(track), 3);
        Prefs.SetInt("TotalScores", points - price);
        if (track < levelLocks.Length) levelLocks[track]?.SetActive(false);
        if (track < levelPriceText.Length && levelPriceText[track] != null) levelPriceText[track]!.Text = "";
        if (TotalScores != null) TotalScores.Text = ScoresText(Prefs.GetInt("TotalScores"));
        purchaseUI?.SetActive(false);
        if (purchaseInfo != null) purchaseInfo.Text = "Successfully Purchased";
    }

    public void Set_Difficulty()
    {
        if (difficultyLevel != null) Prefs.SetInt("Difficulty Level", difficultyLevel.Value);
    }

    /// <summary>The race scene of the stored track; a track the list does not hold (an older store) opens track 0.</summary>
    public string? SceneOfStoredLevel()
    {
        if (levelNames.Length == 0) return null;
        int id = Prefs.GetInt("LevelID");
        if (id >= 0 && id < levelNames.Length) return levelNames[id];
        Log.Warning($"LevelSelect: stored track {id} does not exist, opening track 0");
        return levelNames[0];
    }
}
