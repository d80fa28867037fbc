namespace LapRacer.Game.Powers;

/// <summary>A shared list asset through which scene objects find each other.</summary>
public abstract class RuntimeSetSO<T>
{
    public List<T> listOfObjects = new();

    public void AddItem(T item)
    {
        if (!listOfObjects.Contains(item)) listOfObjects.Add(item);
    }

    public void RemoveItem(T item) => listOfObjects.Remove(item);
}
