namespace CityMissions.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("City Missions");
        return 0;
    }
}
