namespace RwSocket;

/// <summary>Answer of an account link.</summary>
public class Result
{
    public bool success;
}
