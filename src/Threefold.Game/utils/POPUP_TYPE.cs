/// <summary>Kinds of message popup.</summary>
public enum POPUP_TYPE
{
    INFO = 0,
    ID = 1,
}
