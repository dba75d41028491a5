using Tolva.Engine;

namespace Tolva;

/// <summary>The player's items by identity, kept in "inventory.bin".</summary>
public class Inventory
{
    public const string kFileName = "inventory.bin";

    /// <summary>The content of "inventory.bin": each item's value and time by identity.</summary>
    public class SaveData
    {
        public bool isSetup;
        public int[] dataList = new int[0];
        public float[] timeList = new float[0];
    }

    public GameItem[] m_gameItems = new GameItem[GameItemName.LastIndex + 1];
    public SaveData m_saveData;
    public string m_fileName;
    public bool m_isDirty;

    public void AddSupportedGameItem(GameItem[] gameItems)
    {
        m_gameItems = new GameItem[GameItemName.LastIndex + 1];
        if (gameItems == null) return;
        foreach (var item in gameItems)
        {
            if (item == null) continue;
            int slot = (int)item.itemName;
            if (slot <= 0 || slot >= m_gameItems.Length)
            {
                Debug.LogError("Inventory: item with unknown identity " + slot + " ignored");
                continue;
            }
            m_gameItems[slot] = item;
            item.m_inventory = this;
        }
    }

    public GameItem GetItem(GameItemName.Name name)
    {
        int slot = (int)name;
        return slot >= 0 && slot < m_gameItems.Length ? m_gameItems[slot] : null;
    }

    public int GetValue(GameItemName.Name name)
    {
        var item = GetItem(name);
        return item != null ? item.value : 0;
    }

    public void SetGameItemValue(GameItemName.Name name, int count) => SetGameItemValue(GetItem(name), count);

    public void SetGameItemValue(GameItem gameItem, int count)
    {
        m_isDirty = true;
        if (gameItem == null) return;
        gameItem.SetValue(ClampCount(gameItem, count));
    }

    public void ChangeGameItemValue(GameItemName.Name name, int count) => ChangeGameItemValue(GetItem(name), count);

    public void ChangeGameItemValue(GameItem gameItem, int count)
    {
        m_isDirty = true;
        if (gameItem == null) return;
        gameItem.SetValue(ClampCount(gameItem, AddCount(gameItem.value, count)));
    }

    public void SetGameItemTime(GameItem gameItem, float time)
    {
        m_isDirty = true;
        if (gameItem == null) return;
        gameItem.SetTime(ClampTime(time));
    }

    public void ChangeGameItemTime(GameItem gameItem, float time)
    {
        m_isDirty = true;
        if (gameItem == null) return;
        gameItem.SetTime(AddTime(gameItem.time, time));
    }

    /// <summary>A sum that sticks at the int limits instead of wrapping round to a negative hoard.</summary>
    public static int AddCount(int current, int count)
    {
        long sum = (long)current + count;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public static float AddTime(float current, float time) => ClampTime(current + (float.IsFinite(time) ? time : 0f));

    // Counts are not clamped: a spend larger than the balance leaves a debt, which callers avoid by checking first.
    static int ClampCount(GameItem item, int count)
    {
        if (count < 0) Debug.LogWarning("Inventory: " + item.itemName + " drops to " + count);
        return count;
    }

    static float ClampTime(float time) => float.IsFinite(time) && time > 0f ? time : 0f;

    public bool IsSetup() => m_saveData != null && m_saveData.isSetup;

    public void MarkIsSetup()
    {
        EnsureDataIsCreated();
        m_saveData.isSetup = true;
        m_isDirty = true;
    }

    public void LoadFromFile(string fileName)
    {
        GameGrant.RecoverPending();
        m_fileName = Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), fileName);
        m_saveData = null;
        SaveData parsed = null;
        FileIoUtility.ReadValidFileAsString(m_fileName, text => (parsed = Parse(text)) != null);
        if (parsed != null)
        {
            m_saveData = parsed;
            Sanitize(m_saveData);
        }
        else if (File.Exists(m_fileName) || File.Exists(FileIoUtility.OldPathOf(m_fileName)))
            Debug.LogError("Inventory: " + m_fileName + " and its backup are unreadable; starting from the default items");
        EnsureDataIsCreated();
        PopulateFromSave();
    }

    /// <summary>The record in the text, or none when the text is not an inventory record.</summary>
    internal static SaveData Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.TrimStart()[0] != '{') return null;
        try
        {
            return JsonUtility.FromJson<SaveData>(text);
        }
        catch (Exception)
        {
            return null;
        }
    }

    // A hand-edited or damaged file must not hand out non-numbers as times; counts are kept as stored (a debt stays a debt).
    static void Sanitize(SaveData data)
    {
        var values = data.dataList;
        if (values != null && values.Length > 0) values[0] = 0;
        var times = data.timeList;
        if (times != null)
            for (int i = 0; i < times.Length; i++)
                if (!float.IsFinite(times[i]) || times[i] < 0f || (i == 0 && times[i] != 0f))
                {
                    if (i != 0) Debug.LogError("Inventory: stored time " + times[i] + " of item " + (GameItemName.Name)i + " is not valid; read as 0");
                    times[i] = 0f;
                }
    }

    public void EnsureDataIsCreated()
    {
        m_saveData ??= new SaveData();
        int n = GameItemName.LastIndex + 1;
        if (m_saveData.dataList == null) m_saveData.dataList = new int[n];
        else if (m_saveData.dataList.Length < n) Array.Resize(ref m_saveData.dataList, n);
        if (m_saveData.timeList == null) m_saveData.timeList = new float[n];
        else if (m_saveData.timeList.Length < n) Array.Resize(ref m_saveData.timeList, n);
    }

    public void PopulateFromSave()
    {
        EnsureDataIsCreated();
        for (int i = 0; i < m_gameItems.Length; i++)
        {
            var item = m_gameItems[i];
            if (item == null) continue;
            if (m_saveData.dataList[i] != item.value)
            {
                item.SetValue(m_saveData.dataList[i]);
                m_isDirty = true;
            }
            if (m_saveData.timeList[i] != item.time)
            {
                item.SetTime(m_saveData.timeList[i]);
                m_isDirty = true;
            }
        }
    }

    /// <summary>Writes the items when something changed; the dirty mark stays until a write succeeds.</summary>
    public bool Save()
    {
        if (!m_isDirty || string.IsNullOrEmpty(m_fileName)) return true;
        var json = CaptureJson();
        // A main file damaged since it was read must not become the backup of the good one.
        bool keepBackup = !MainFileIsDamaged();
        if (!FileIoUtility.SaveFile(m_fileName, json, keepBackup)) return false;
        m_isDirty = false;
        return true;
    }

    /// <summary>The file's content as the items stand now.</summary>
    string CaptureJson()
    {
        EnsureDataIsCreated();
        for (int i = 0; i < m_gameItems.Length; i++)
        {
            var item = m_gameItems[i];
            if (item == null) continue;
            m_saveData.dataList[i] = item.value;
            m_saveData.timeList[i] = item.time;
        }
        return JsonUtility.ToJson(m_saveData);
    }

    /// <summary>The inventory as a store of a grant, written in the same step as the grant's other stores.</summary>
    public GrantStore CreateGrantStore() =>
        new GrantStore(Path.GetFileName(string.IsNullOrEmpty(m_fileName) ? kFileName : m_fileName), CaptureJson,
            () => m_isDirty = false, () => m_isDirty = true);

    bool MainFileIsDamaged()
    {
        try
        {
            return File.Exists(m_fileName) && Parse(BoundedRead.ReadAllText(m_fileName, BoundedRead.kSaveMaxBytes)) == null;
        }
        catch (Exception)
        {
            return true;
        }
    }
}
