using System.Globalization;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Storage;
using CityMissions.Engine.UI;
using CityMissions.Game.Shell;

namespace CityMissions.Game.Menus;

/// <summary>The garage: shows one vehicle at a time, sells the ones not owned, and the one on show is the one driven.</summary>
public sealed class Garage : Script
{
    // The showroom holds three vehicles; the last index is fixed, not taken from the arrays.
    private const int LastIndex = 2;

    /// <summary>The vehicle on show, which is also the vehicle the levels hand the player.</summary>
    public static int _index;

    /// <summary>0: not enough coins; 1: vehicle bought.</summary>
    [ArrayLength(2)]
    public SceneObject[] Panel = Array.Empty<SceneObject>();
    [ArrayLength(3)]
    public SceneObject[] Vehicle = Array.Empty<SceneObject>();
    [ArrayLength(3)]
    public int[] VehiclePrice = Array.Empty<int>();
    public SceneObject buyButton = null!;
    public SceneObject selectButton = null!;
    public SceneObject PreBtn = null!;
    public SceneObject NxtBtn = null!;
    public Label totalCoins = null!;
    public Label price = null!;

    protected override void CheckFields(FieldChecks checks) =>
        checks.Require(VehiclePrice.Length >= Vehicle.Length, nameof(VehiclePrice), "needs a price for every vehicle");

    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1;
        Runtime.Platform.TargetFrameRate = 0;
        _index = 0;
        Runtime.Prefs.SetInt(PrefKeys.Vehicle(0), 1);
        SetVehicle();
    }

    private bool OnShowOwned => Runtime.Prefs.GetInt(PrefKeys.Vehicle(_index)) == 1;

    /// <summary>Refreshes the price, the buttons, the coin text and the vehicle on show.</summary>
    public void SetVehicle()
    {
        if (OnShowOwned)
        {
            price.Text = "Own";
            buyButton.SetActive(false);
            selectButton.SetActive(true);
        }
        else
        {
            price.Text = VehiclePrice[_index].ToString(CultureInfo.InvariantCulture);
            buyButton.SetActive(true);
            selectButton.SetActive(false);
        }
        totalCoins.Text = Runtime.Prefs.GetInt(PrefKeys.TotalCash).ToString(CultureInfo.InvariantCulture);
        DisableAllVehicles();
        Vehicle[_index].SetActive(true);
    }

    public void Prevoius()
    {
        if (_index > 0)
        {
            _index--;
            NxtBtn.SetActive(true);
            SetVehicle();
        }
        if (_index == 0) PreBtn.SetActive(false);
        Click();
    }

    public void Next()
    {
        if (_index < Vehicle.Length - 1)
        {
            _index++;
            PreBtn.SetActive(true);
            SetVehicle();
        }
        if (_index == LastIndex) NxtBtn.SetActive(false);
        Click();
    }

    public void Buy()
    {
        if (!OnShowOwned)
        {
            var prefs = Runtime.Prefs;
            int cost = VehiclePrice[_index];
            if (prefs.GetInt(PrefKeys.TotalCash) < cost)
            {
                Panel[0].SetActive(true);
            }
            else
            {
                // Paid and owned reach the disk together: a crash between them must not take the coins alone.
                using (PreferenceGroup.Begin(prefs))
                {
                    prefs.SetInt(PrefKeys.TotalCash, prefs.GetInt(PrefKeys.TotalCash) - cost);
                    prefs.SetInt(PrefKeys.Vehicle(_index), 1);
                }
                Panel[1].SetActive(true);
            }
        }
        SetVehicle();
        Click();
    }

    /// <summary>Closes whichever message is up.</summary>
    public void Ok()
    {
        Panel[0].SetActive(false);
        Panel[1].SetActive(false);
        Click();
    }

    private void DisableAllVehicles()
    {
        for (int i = 0; i < Vehicle.Length; i++) Vehicle[i].SetActive(false);
    }

    private static void Click() => Splash.instance?.SndPlay();
}
