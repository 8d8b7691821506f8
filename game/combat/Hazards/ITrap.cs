/// <summary>A trap that a struck target sets off; the type names the side or kind ("Right", "Left", "Tigh").</summary>
public interface ITrap
{
    void ActiveTrap(string type);
}
