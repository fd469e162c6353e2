namespace Pavo.Managers;

/// <summary>The three power-ups; as the pending reward, None means the second chance.</summary>
public enum POWERUPS
{
    None = 0,
    UNDO = 1,
    HINT = 2,
    RESHAPE = 3,
}
