namespace Pavo.Views;

/// <summary>Icon categories, in the order of the category screen.</summary>
public enum CATEGORY
{
    Alphabets = 0,
    Numbers = 1,
    Animals = 2,
    Flowers = 3,
    Birds = 4,
    Fruits = 5,
    Vegetables = 6,
    Vehicles = 7,
    Foods = 8,
}
