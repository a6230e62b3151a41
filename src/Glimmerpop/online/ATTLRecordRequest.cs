using Glimmerpop.Economy;

namespace Glimmerpop.Online;

/// <summary>The body of "setCloudRecords" and "updateCloudRecords": level records of one player.</summary>
public sealed class ATTLRecordRequest
{
    public List<LocalRecord>? records;
    public string? uid;
}
