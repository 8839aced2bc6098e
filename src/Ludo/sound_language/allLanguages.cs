namespace Ludo;

/// <summary>The interface languages, in the order of the language assets.</summary>
public enum allLanguages
{
    English = 0,
    Arabic = 1,
    Hindi = 2,
    Turky = 3,
    Bengali = 4,
    Nepali = 5,
    Portague = 6,
    French = 7,
    German = 8,
    Indonesian = 9,
}
