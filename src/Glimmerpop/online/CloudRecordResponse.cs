namespace Glimmerpop.Online;

/// <summary>The answer of "getCloudRecords" and of the level leaderboards.</summary>
public sealed class CloudRecordResponse
{
    public List<CloudRecord>? result;
}
