using LapRacer.Engine;
using LapRacer.Game.Platform.Desktop;

namespace LapRacer.Game.Menus;

/// <summary>Ways into the menu from outside it, such as a house ad's "Play now": a car in the garage, a map in the map list.</summary>
public class MenuDirections : Behaviour
{
    public Action<int>? showCar, showMap;

    /// <summary>Goes where the ad points; false when it points nowhere this menu can show.</summary>
    public bool Go(HouseAdContent content)
    {
        if (content.CarIndex is int car && showCar is not null) showCar(car);
        else if (content.MapIndex is int map && showMap is not null) showMap(map);
        else return false;
        return true;
    }
}
