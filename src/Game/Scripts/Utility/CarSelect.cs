using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>The showroom: browse the cars, buy one, start the race with an owned one.</summary>
public class CarSelect : Script
{
    public Transform? spawnPoint;
    public Template?[] cars = System.Array.Empty<Template?>();
    public int[] carPrices = System.Array.Empty<int>();
    public Entity? lockIcon;
    public Entity? buyButton;
    public Entity? Price;
    public Entity? noEnoughScores;
    public Entity? purchaseUI;
    public Label? TotalScores;
    public int ID;
    public Label? carPriceText;
    public LevelSelect? levelSelect;
    public Entity? Loading;

    static bool Owned(int car) => Prefs.GetInt("Car" + car.ToString(CultureInfo.InvariantCulture)) == 3;

    protected override void StartUp()
    {
        ID = StoredCar();
        if (TotalScores != null) TotalScores.Text = LevelSelect.ScoresText(Prefs.GetInt("TotalScores"));
        EngineObject.Destroy(Scene.FindTagged("Player"));
        ShowCar();
    }

    /// <summary>The stored car, or car 0 when the store names one the showroom does not hold.</summary>
    int StoredCar()
    {
        int id = Prefs.GetInt("CarID");
        if (id >= 0 && id < cars.Length) return id;
        if (cars.Length > 0) Log.Warning($"CarSelect: stored car {id} does not exist, showing car 0");
        return 0;
    }

    void ShowCar()
    {
        if (ID >= 0 && ID < cars.Length && cars[ID] != null)
        {
            var at = spawnPoint;
            cars[ID]!.Spawn(at?.Position ?? System.Numerics.Vector3.Zero, at?.Rotation ?? System.Numerics.Quaternion.Identity);
        }
        bool owned = Owned(ID);
        lockIcon?.SetActive(!owned);
        buyButton?.SetActive(!owned);
        Price?.SetActive(!owned);
        if (carPriceText != null) carPriceText.Text = PriceOf(ID).ToString(CultureInfo.InvariantCulture) + " $";
    }

    int PriceOf(int car) => car >= 0 && car < carPrices.Length ? carPrices[car] : 0;

    public void NextCar()
    {
        if (ID < cars.Length - 1) ID++;
        Browse();
    }

    public void PrevCar()
    {
        if (ID > 0) ID--;
        Browse();
    }

    void Browse()
    {
        // an open purchase panel belongs to the car it was opened for
        purchaseUI?.SetActive(false);
        noEnoughScores?.SetActive(false);
        Prefs.SetInt("CarID", ID);
        EngineObject.Destroy(Scene.FindTagged("Player"));
        ID = StoredCar();
        ShowCar();
    }

    public void Buy_CurrentCar() => purchaseUI?.SetActive(true);

    public void BuyCar()
    {
        // a car already owned is never paid for twice
        if (Owned(ID))
        {
            purchaseUI?.SetActive(false);
            return;
        }
        int price = PriceOf(ID);
        int points = Prefs.GetInt("TotalScores");
        if (points < price)
        {
            noEnoughScores?.SetActive(true);
            return;
        }
        Prefs.SetInt("Car" + ID.ToString(CultureInfo.InvariantCulture), 3);
        Prefs.SetInt("TotalScores", points - price);
        lockIcon?.SetActive(false);
        buyButton?.SetActive(false);
        Price?.SetActive(false);
        purchaseUI?.SetActive(false);
        if (TotalScores != null) TotalScores.Text = LevelSelect.ScoresText(Prefs.GetInt("TotalScores"));
    }

    public void SelectCar()
    {
        if (!Owned(ID)) return;
        Prefs.SetInt("CarID", ID);
        string? scene = levelSelect?.SceneOfStoredLevel();
        if (scene == null)
        {
            Log.Warning("CarSelect: no track list to start a race from");
            return;
        }
        Loading?.SetActive(true);
        Scene.LoadAsync(scene);
    }
}
