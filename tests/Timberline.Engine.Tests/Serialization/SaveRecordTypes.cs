// The game's save records as the game declares them: global namespace, nested in UserData, fields in file order.
// The platform serializer in the tests writes and reads these, so our writer and reader are checked against it.
#pragma warning disable CA1050, CA1051, CA1707, CA1815, CA1034

public enum Quality
{
    HIGH = 0,
    LOW = 1,
}

public enum ControlType
{
    TOUCH = 0,
    TILT = 1,
    STEERING = 2,
}

public class UserData
{
    [Serializable]
    public class Player_Data
    {
        public int TotalGems;
        public int TotalCoins = 100;
        public int CollectedStars;
        public int TotalStars;
        public bool IsRated;
        public bool IsAdsRemoved;
        public float SoundVolume = 1f;
        public float MusicVolume = 1f;
        public Quality Quality = Quality.LOW;
        public ControlType Control = ControlType.TOUCH;
        public float Sensitivity = 0.2f;
        public int Horizontal = 1;
        public int Vertical = 1;
    }

    [Serializable]
    public class Savedata
    {
        public int highScore;
        public int totalCoins;
        public bool isSound;
        public bool isAdsRemoved;
        public float TotalPlayTime;
        public bool[] unlockedEpisodes = [true, false];
        public int[] unlockedLevel = [0, 0];
        public bool[] unlockedVehicles = [true, false, false];
        public int userControl = 1;
        public bool isRated;
    }
}
