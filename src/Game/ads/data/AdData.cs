namespace Ad.Data;

/// <summary>One placement of the ad unit id file as a record: placement key and ad unit id.</summary>
public class AdData
{
    public string key { get; set; } = "";

    public string value { get; set; } = "";
}
