namespace RwSocket;

/// <summary>Status of an item-action or borrow answer.</summary>
public enum eRETURNTYPE
{
    NONE = 0,
    NORMAL = 1,
    DUPLICATE_LOGIN = 2,
}
