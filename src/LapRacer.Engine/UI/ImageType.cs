/*
 * Tells Image.Paint whether to draw everything or only the fillAmount.
 */
namespace LapRacer.Engine;

public enum ImageType { Simple, Filled }
