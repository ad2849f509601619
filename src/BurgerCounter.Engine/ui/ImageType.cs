/*
 * Lists three image types; Simple, the first, is the default value.
 */
namespace BurgerCounter.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
