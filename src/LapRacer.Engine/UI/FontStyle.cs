/*
 * Text weight and slant as one choice, so bold italic is its own value.
 */
namespace LapRacer.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
