namespace RwSocket;

/// <summary>The display setting of a hero.</summary>
public class AdminItem
{
    public int item_id;
    public int display;
    public int isnew;
    public string? start_date;
}
