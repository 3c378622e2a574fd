/// <summary>The kinds of pointing hand a tutorial step can show; the value indexes the popup's hand objects.</summary>
public enum HandTutorialType
{
    none = 0,
    type_1 = 1,
    type_2 = 2,
    type_3 = 3,
    type_4 = 4,
    type_5 = 5,
    type_6 = 6,
    type_7 = 7,
    type_8 = 8,
    type_9 = 9,
    type_10 = 10,
}
