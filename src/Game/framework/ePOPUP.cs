namespace Game;

/// <summary>The kind of a framework popup; also the index of its template in <see cref="PopupMgr.m_arrPopupPrefabs"/>.</summary>
public enum ePOPUP
{
    /// <summary>A message popup.</summary>
    COMMON = 0,

    /// <summary>A busy popup shown while a request runs.</summary>
    PROCEEDING = 1,

    /// <summary>A network popup: retry or quit.</summary>
    CONNECTION = 2,
}
