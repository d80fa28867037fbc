/*
 * Names the four directions that a navigation step can take.
 */
namespace LapRacer.Engine;

public enum NavigationDirection { Up, Down, Left, Right }
